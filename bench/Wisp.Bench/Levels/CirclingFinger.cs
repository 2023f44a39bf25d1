using Wisp.Engine.Input;

namespace Wisp.Bench.Levels;

/// <summary>One finger held down that circles a point on the screen, so the joystick under it steers round and round.</summary>
internal sealed class CirclingFinger : IInputSource
{
    private readonly Vector2 _centre;
    private readonly float _radius;
    private readonly int _framesPerTurn;

    public CirclingFinger(Vector2 centre, float radius, int framesPerTurn)
    {
        _centre = centre;
        _radius = radius;
        _framesPerTurn = framesPerTurn;
    }

    public void Poll(int frame, RawInput raw)
    {
        // The first frame puts the finger down on the centre, where the joystick then sits.
        var p = _centre;
        if (frame > 1)
        {
            float a = MathF.Tau * (frame % _framesPerTurn) / _framesPerTurn;
            p += new Vector2(MathF.Cos(a), MathF.Sin(a)) * _radius;
        }
        raw.Contacts.Add((0, p));
        raw.MouseButtons[0] = true;
        raw.Pointer = p;
    }
}
