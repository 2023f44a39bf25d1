using Wisp.Engine.Core;

namespace Wisp.Engine.Tweens;

/// <summary>
/// Makes tweens on the current run: any value through a getter and a setter, text reveals, delayed
/// calls and sequences, and (as extension methods) moves, jumps, rotations, look-ats, scales, shakes
/// and paths of nodes. Every tween starts on the next tween pass with the out-quad ease.
/// </summary>
public static class Tweens
{
    private static TweenEngine Engine => Runtime.Current.Tweens;

    // ---- Any value ----

    /// <summary>Tweens a float read by <paramref name="get"/> at the start to <paramref name="end"/>.</summary>
    public static Tween To(Func<float> get, Action<float> set, float end, float duration, object? target = null) =>
        Value(TweenKind.Float, get, set, new Vector4(end, 0f, 0f, 0f), duration, target);

    /// <summary>Tweens a 2D vector (an anchored position, say).</summary>
    public static Tween To(Func<Vector2> get, Action<Vector2> set, Vector2 end, float duration, object? target = null) =>
        Value(TweenKind.Vector2, get, set, new Vector4(end, 0f, 0f), duration, target);

    /// <summary>Tweens a 3D vector.</summary>
    public static Tween To(Func<Vector3> get, Action<Vector3> set, Vector3 end, float duration, object? target = null) =>
        Value(TweenKind.Vector3, get, set, new Vector4(end, 0f), duration, target);

    /// <summary>Tweens a colour, all four channels.</summary>
    public static Tween To(Func<Color> get, Action<Color> set, Color end, float duration, object? target = null) =>
        Value(TweenKind.Color, get, set, end.ToVector4(), duration, target);

    /// <summary>Tweens only the alpha of a colour, keeping red, green and blue as they were at the start.</summary>
    public static Tween Alpha(Func<Color> get, Action<Color> set, float endAlpha, float duration, object? target = null) =>
        Value(TweenKind.Alpha, get, set, new Vector4(endAlpha, 0f, 0f, 0f), duration, target);

    /// <summary>
    /// Reveals <paramref name="text"/> character by character: the setter gets a growing prefix,
    /// from empty to the whole text. With <paramref name="richText"/> a tag (&lt;b&gt;) counts as no
    /// characters and appears whole.
    /// </summary>
    public static Tween Text(Action<string> set, string text, float duration, bool richText = true, object? target = null)
    {
        ArgumentNullException.ThrowIfNull(set);
        ArgumentNullException.ThrowIfNull(text);
        var t = Engine.Create(TweenKind.Text, target, duration);
        t.SetAccessors(null, set);
        t.SetText(text, richText);
        return t;
    }

    /// <summary>Calls back after a delay in seconds.</summary>
    public static Tween DelayedCall(float delay, Action callback, object? target = null)
    {
        ArgumentNullException.ThrowIfNull(callback);
        return Engine.Create(TweenKind.Call, target, 0f).SetDelay(delay).OnComplete(callback);
    }

    /// <summary>An empty sequence to fill with Append, Join, Insert and the callbacks.</summary>
    public static TweenSequence Sequence() => Engine.CreateSequence();

    /// <summary>Kills every tween of a target; with <paramref name="complete"/> each jumps to its end first.</summary>
    public static int Kill(object target, bool complete = false) => Engine.Kill(target, complete);

    public static void KillAll(bool complete = false) => Engine.KillAll(complete);

    private static Tween Value(TweenKind kind, Delegate get, Delegate set, Vector4 end, float duration, object? target)
    {
        ArgumentNullException.ThrowIfNull(get);
        ArgumentNullException.ThrowIfNull(set);
        var t = Engine.Create(kind, target, duration);
        t.SetAccessors(get, set);
        t.SetEnd(end);
        return t;
    }

    // ---- Nodes ----

    /// <summary>Moves the node's world position to <paramref name="end"/>.</summary>
    public static Tween TweenMove(this Node node, Vector3 end, float duration) => NodeTween(node, TweenKind.Move, end, duration);

    /// <summary>Moves the node's local position to <paramref name="end"/>.</summary>
    public static Tween TweenLocalMove(this Node node, Vector3 end, float duration) => NodeTween(node, TweenKind.LocalMove, end, duration);

    /// <summary>Moves only the world x of the node.</summary>
    public static Tween TweenMoveX(this Node node, float x, float duration) => Axis(node, TweenKind.MoveAxis, 0, x, duration);

    public static Tween TweenMoveY(this Node node, float y, float duration) => Axis(node, TweenKind.MoveAxis, 1, y, duration);

    public static Tween TweenMoveZ(this Node node, float z, float duration) => Axis(node, TweenKind.MoveAxis, 2, z, duration);

    /// <summary>Moves only the local x of the node.</summary>
    public static Tween TweenLocalMoveX(this Node node, float x, float duration) => Axis(node, TweenKind.LocalMoveAxis, 0, x, duration);

    public static Tween TweenLocalMoveY(this Node node, float y, float duration) => Axis(node, TweenKind.LocalMoveAxis, 1, y, duration);

    public static Tween TweenLocalMoveZ(this Node node, float z, float duration) => Axis(node, TweenKind.LocalMoveAxis, 2, z, duration);

    /// <summary>
    /// Jumps the node to a world point: the ground track follows the ease, and on it the node rises
    /// <paramref name="power"/> units and lands, <paramref name="jumps"/> times (a negative power dips).
    /// </summary>
    public static Tween TweenJump(this Node node, Vector3 end, float power, int jumps, float duration) =>
        Jump(node, TweenKind.Jump, end, power, jumps, duration);

    /// <summary>The same jump in the parent's space (local position, local up).</summary>
    public static Tween TweenLocalJump(this Node node, Vector3 end, float power, int jumps, float duration) =>
        Jump(node, TweenKind.LocalJump, end, power, jumps, duration);

    /// <summary>Turns the node's world rotation to Euler degrees.</summary>
    public static Tween TweenRotate(this Node node, Vector3 euler, float duration, RotateMode mode = RotateMode.Fast) =>
        Rotation(node, TweenKind.Rotate, euler, duration, mode);

    /// <summary>Turns the node's world rotation, the shortest way, to a rotation.</summary>
    public static Tween TweenRotate(this Node node, Quaternion end, float duration)
    {
        var t = NodeTween(node, TweenKind.Rotate, Vector3.Zero, duration);
        t.SetEndRotation(end);
        return t;
    }

    /// <summary>Turns the node's local rotation to Euler degrees.</summary>
    public static Tween TweenLocalRotate(this Node node, Vector3 euler, float duration, RotateMode mode = RotateMode.Fast) =>
        Rotation(node, TweenKind.LocalRotate, euler, duration, mode);

    /// <summary>Turns the node's local rotation, the shortest way, to a rotation.</summary>
    public static Tween TweenLocalRotate(this Node node, Quaternion end, float duration)
    {
        var t = NodeTween(node, TweenKind.LocalRotate, Vector3.Zero, duration);
        t.SetEndRotation(end);
        return t;
    }

    /// <summary>Turns the node, the shortest way, to face a world point (up is world up unless given).</summary>
    public static Tween TweenLookAt(this Node node, Vector3 point, float duration, Vector3? up = null)
    {
        var t = NodeTween(node, TweenKind.LookAt, point, duration);
        t.SetUp(up ?? Vector3.UnitY);
        return t;
    }

    /// <summary>Scales the node's local scale to <paramref name="end"/>.</summary>
    public static Tween TweenScale(this Node node, Vector3 end, float duration) => NodeTween(node, TweenKind.Scale, end, duration);

    /// <summary>Scales the node's local scale to the same value on every axis.</summary>
    public static Tween TweenScale(this Node node, float end, float duration) => NodeTween(node, TweenKind.Scale, new Vector3(end), duration);

    /// <summary>
    /// Shakes the node's local position about where it stands and brings it back: <paramref name="vibrato"/>
    /// movements per second of up to <paramref name="strength"/> units, each turned at most
    /// <paramref name="randomness"/> degrees from straight back, shrinking to nothing when fading out.
    /// </summary>
    public static Tween TweenShakePosition(this Node node, float duration, float strength = 1f, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        Shake(node, TweenKind.ShakePosition, duration, new Vector3(strength), vibrato, randomness, fadeOut);

    /// <summary>Shakes the position with a strength per axis (zero on an axis keeps it still).</summary>
    public static Tween TweenShakePosition(this Node node, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        Shake(node, TweenKind.ShakePosition, duration, strength, vibrato, randomness, fadeOut);

    /// <summary>Shakes the node's local rotation by up to <paramref name="strength"/> degrees and brings it back.</summary>
    public static Tween TweenShakeRotation(this Node node, float duration, float strength = 90f, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        Shake(node, TweenKind.ShakeRotation, duration, new Vector3(strength), vibrato, randomness, fadeOut);

    /// <summary>Shakes the rotation with a strength in degrees per Euler axis.</summary>
    public static Tween TweenShakeRotation(this Node node, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        Shake(node, TweenKind.ShakeRotation, duration, strength, vibrato, randomness, fadeOut);

    /// <summary>
    /// Moves the node from where it stands through world waypoints at an even speed along the curve;
    /// <paramref name="resolution"/> samples per piece measure its length. A closed path returns to
    /// the start. Use <see cref="Tween.SetLookAt"/> to face along the path.
    /// </summary>
    public static Tween TweenPath(this Node node, ReadOnlySpan<Vector3> waypoints, float duration, PathType type = PathType.CatmullRom, bool closed = false, int resolution = 10)
    {
        if (waypoints.Length == 0) throw new ArgumentException("A path needs at least one waypoint.", nameof(waypoints));
        if (resolution < 1) throw new ArgumentOutOfRangeException(nameof(resolution), resolution, "A path's resolution is at least 1.");
        var t = NodeTween(node, TweenKind.Path, Vector3.Zero, duration);
        t.SetPath(waypoints, type, closed, resolution);
        return t;
    }

    /// <summary>Path through the waypoints of an array (see the span overload).</summary>
    public static Tween TweenPath(this Node node, Vector3[] waypoints, float duration, PathType type = PathType.CatmullRom, bool closed = false, int resolution = 10)
    {
        ArgumentNullException.ThrowIfNull(waypoints);
        return TweenPath(node, waypoints.AsSpan(), duration, type, closed, resolution);
    }

    /// <summary>Kills every tween of the node; with <paramref name="complete"/> each jumps to its end first.</summary>
    public static int KillTweens(this Node node, bool complete = false) => Engine.Kill(node, complete);

    private static Tween NodeTween(Node node, TweenKind kind, Vector3 end, float duration)
    {
        ArgumentNullException.ThrowIfNull(node);
        var t = Engine.Create(kind, node, duration);
        t.SetEnd(end);
        return t;
    }

    private static Tween Axis(Node node, TweenKind kind, int axis, float end, float duration)
    {
        var t = NodeTween(node, kind, new Vector3(end, 0f, 0f), duration);
        t.SetAxis(axis);
        return t;
    }

    private static Tween Jump(Node node, TweenKind kind, Vector3 end, float power, int jumps, float duration)
    {
        if (jumps < 1) throw new ArgumentOutOfRangeException(nameof(jumps), jumps, "A jump tween makes at least one jump.");
        var t = NodeTween(node, kind, end, duration);
        t.SetJump(power, jumps);
        return t;
    }

    private static Tween Rotation(Node node, TweenKind kind, Vector3 euler, float duration, RotateMode mode)
    {
        var t = NodeTween(node, kind, euler, duration);
        t.SetRotation(mode);
        return t;
    }

    private static Tween Shake(Node node, TweenKind kind, float duration, Vector3 strength, int vibrato, float randomness, bool fadeOut)
    {
        if (vibrato < 1) throw new ArgumentOutOfRangeException(nameof(vibrato), vibrato, "A shake's vibrato is at least 1.");
        if (!(randomness >= 0f && randomness <= 180f)) throw new ArgumentOutOfRangeException(nameof(randomness), randomness, "A shake's randomness is 0 to 180 degrees.");
        var t = NodeTween(node, kind, Vector3.Zero, duration);
        t.SetShake(strength, vibrato, randomness, fadeOut);
        return t;
    }
}
