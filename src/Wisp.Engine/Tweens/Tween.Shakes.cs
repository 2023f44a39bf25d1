using Wisp.Engine.Core;
using Wisp.Engine.Services;

namespace Wisp.Engine.Tweens;

// Shakes: the random offsets of each vibration.
public partial class Tween
{
    // ---- Shakes ----

    /// <summary>Draws the shake's points: start, one offset per vibration, back to the start.</summary>
    private void MakeShake()
    {
        int hits = Math.Max(1, (int)MathF.Round(_vibrato * _duration));
        EnsurePoints(hits + 2);
        _pointCount = hits + 2;
        var random = Engine.Random;
        _points[0] = Vector3.Zero;
        var dir = random.OnUnitSphere();
        for (int i = 0; i < hits; i++)
        {
            if (i > 0) dir = TurnAway(-dir, random.Range(-_randomness, _randomness), random);
            float fade = _fadeOut ? (hits - i) / (float)hits : 1f;
            _points[i + 1] = dir * _strength * fade;
        }
        _points[hits + 1] = Vector3.Zero;
    }

    /// <summary>Turns a direction by an angle about a random axis across it.</summary>
    private static Vector3 TurnAway(Vector3 dir, float degrees, RandomService random)
    {
        var axis = Vector3.Cross(dir, random.OnUnitSphere());
        if (axis.LengthSquared() < 1e-8f) axis = Vector3.Cross(dir, MathF.Abs(dir.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX);
        axis = Vector3.Normalize(axis);
        return Vector3.Normalize(Vector3.Transform(dir, Quaternion.CreateFromAxisAngle(axis, degrees * MathUtil.Deg2Rad)));
    }

    private Vector3 ShakeOffset(float e)
    {
        int segments = _pointCount - 1;
        if (segments <= 0) return Vector3.Zero;
        float g = MathUtil.Clamp01(e) * segments;
        int i = (int)g;
        if (i >= segments) return _points[segments];
        return Vector3.Lerp(_points[i], _points[i + 1], g - i);
    }
}
