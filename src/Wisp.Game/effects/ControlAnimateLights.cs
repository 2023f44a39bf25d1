using System.Collections;
using Wisp.Engine.Core;
using Wisp.Engine.Sequences;

namespace Wisp.Game.Effects;

/// <summary>Switches a row of lamps on and off at random, all at once, at a steady interval.</summary>
public class ControlAnimateLights : Component
{
    public List<ButtonLamp> controls = new();
    public float interval = 1f;
    public float startTime = 1f;
    public int result;

    public override void Start() => StartSequence(Repeat());

    /// <summary>Whether a number means on (anything but 0).</summary>
    public static bool intToBool(int Number) => Number != 0;

    /// <summary>Draws a new on or off for every lamp, in list order.</summary>
    public void Run()
    {
        var random = Runtime.Current.Random;
        for (int i = 0; i < controls.Count; i++)
        {
            result = random.Range(0, 2);
            var lamp = controls[i];
            if (Alive(lamp)) lamp.on = intToBool(result);
        }
    }

    private IEnumerator Repeat()
    {
        var time = Runtime.Current.Time;
        // The runs keep to a fixed timetable from the first frame, so frame lengths do not add up
        // to drift; one wait object serves the whole run.
        double next = time.TimeAsDouble + startTime;
        var wait = Wait.Seconds(startTime);
        while (true)
        {
            yield return wait;
            Run();
            next += interval;
            wait.Duration = MathF.Max(0f, (float)(next - time.TimeAsDouble));
        }
    }
}
