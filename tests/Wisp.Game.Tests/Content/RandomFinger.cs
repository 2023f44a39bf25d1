using Wisp.Engine.Input;

namespace Wisp.Game.Tests.Content;

/// <summary>
/// A seeded random player's finger: pauses, taps, short and long drags that wander over the whole
/// screen (buttons included), the way a child plays. The same seed plays the same touches.
/// </summary>
internal sealed class RandomFinger : IInputSource
{
    private readonly Random _random;
    private readonly Vector2 _screen;
    private int _framesLeft;
    private bool _down;
    private Vector2 _at, _step;

    public RandomFinger(int seed, Vector2 screen)
    {
        _random = new Random(seed);
        _screen = screen;
    }

    public void Poll(int frame, RawInput raw)
    {
        if (_framesLeft-- <= 0) NextGesture();
        if (!_down) return;
        _at = Vector2.Clamp(_at + _step, Vector2.Zero, _screen);
        // Drags turn now and then, as a thumb does.
        if (_random.Next(12) == 0) _step = RandomStep();
        raw.Contacts.Add((0, _at));
        raw.Pointer = _at;
        raw.MouseButtons[0] = true;
    }

    private void NextGesture()
    {
        int kind = _down ? 0 : _random.Next(10);
        if (kind < 3)
        {
            // Lift (or rest) for a moment.
            _down = false;
            _framesLeft = _random.Next(1, 40);
            return;
        }
        _down = true;
        _at = new Vector2(_random.NextSingle() * _screen.X, _random.NextSingle() * _screen.Y);
        _step = kind < 5 ? Vector2.Zero : RandomStep();
        // A tap is a few frames; a drag up to a few seconds.
        _framesLeft = kind < 5 ? _random.Next(1, 6) : _random.Next(10, 240);
    }

    private Vector2 RandomStep()
    {
        float angle = _random.NextSingle() * MathF.Tau;
        float speed = _random.NextSingle() * 40f;
        return new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * speed;
    }
}
