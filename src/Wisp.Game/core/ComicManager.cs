using Wisp.Engine.Core;
using Wisp.Engine.Input;

namespace Wisp.Game.Core;

/// <summary>
/// The comic shown once per run of the game: it stays up at least <see cref="minTime"/> seconds, and
/// then the first touch that begins closes it.
/// </summary>
public class ComicManager : Component
{
    /// <summary>Set once the comic has been closed; lasts for the whole run, across scene loads.</summary>
    public static bool comicSeenThisSession;

    public Node? comic;
    public float minTime = 7f;
    public float currentTime;

    static ComicManager() => StaticState.Register(() => comicSeenThisSession = false);

    public override void Start()
    {
        if (!comicSeenThisSession && Alive(comic)) comic.SetActive(true);
    }

    public override void Update()
    {
        if (comicSeenThisSession || !Alive(comic) || !comic.ActiveSelf) return;
        currentTime += Runtime.Current.Time.FrameDeltaTime;
        if (currentTime < minTime || !TouchBegan()) return;
        comic.SetActive(false);
        comicSeenThisSession = true;
    }

    private static bool TouchBegan()
    {
        for (int i = 0; i < Input.TouchCount; i++)
            if (Input.GetTouch(i).Phase == TouchPhase.Began) return true;
        return false;
    }
}
