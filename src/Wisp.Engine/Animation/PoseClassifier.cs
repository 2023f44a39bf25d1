namespace Wisp.Engine.Animation;

/// <summary>Guesses a drawable pose from a state name ("Walk / Run" is a run, "Sitting" a sit).</summary>
public static class PoseClassifier
{
    // Checked in order: the more specific words come before the words they contain or overlap.
    private static readonly (string Word, PoseKind Pose)[] Words =
    {
        ("stand", PoseKind.Idle),
        ("sleep", PoseKind.Sleep),
        ("ko", PoseKind.Sleep),
        ("die", PoseKind.Die),
        ("death", PoseKind.Die),
        ("dead", PoseKind.Die),
        ("sit", PoseKind.Sit),
        ("knee", PoseKind.Kneel),
        ("dance", PoseKind.Dance),
        ("celebrat", PoseKind.Celebrate),
        ("terrif", PoseKind.Panic),
        ("panic", PoseKind.Panic),
        ("fear", PoseKind.Panic),
        ("scare", PoseKind.Scared),
        ("fall", PoseKind.Fall),
        ("slip", PoseKind.Slip),
        ("run", PoseKind.Run),
        ("walk", PoseKind.Walk),
        ("move", PoseKind.Walk),
        ("attack", PoseKind.Attack),
        ("fir", PoseKind.Attack),
        ("shoot", PoseKind.Attack),
        ("hit", PoseKind.Hit),
        ("damage", PoseKind.Hit),
        ("talk", PoseKind.Talk),
        ("jump", PoseKind.Jump),
        ("push", PoseKind.Push),
        ("pull", PoseKind.Push),
    };

    /// <summary>The pose for a state name; <see cref="PoseKind.Idle"/> when no word matches.</summary>
    public static PoseKind Classify(string stateName)
    {
        foreach (var (word, pose) in Words)
        {
            if (word.Length <= 2)
            {
                if (HasWholeWord(stateName, word)) return pose;
            }
            else if (stateName.Contains(word, StringComparison.OrdinalIgnoreCase)) return pose;
        }
        return PoseKind.Idle;
    }

    // Short words ("ko") only count on their own, so "Kong" or "Kookaburra" do not sleep.
    private static bool HasWholeWord(string text, string word)
    {
        int i = 0;
        while ((i = text.IndexOf(word, i, StringComparison.OrdinalIgnoreCase)) >= 0)
        {
            bool startOk = i == 0 || !char.IsLetter(text[i - 1]);
            int end = i + word.Length;
            bool endOk = end == text.Length || !char.IsLetter(text[end]);
            if (startOk && endOk) return true;
            i = end;
        }
        return false;
    }

    /// <summary>Parses a pose name from a document, case-insensitively.</summary>
    public static bool TryParse(string name, out PoseKind pose) => Enum.TryParse(name, true, out pose);
}
