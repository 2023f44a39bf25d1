using Wisp.Engine.Animation;
using Wisp.Engine.Core;
using Wisp.Engine.Input;
using Wisp.Engine.Physics;
using Wisp.Game.Cameras;

namespace Wisp.Game.Minigames;

/// <summary>
/// A sliding puzzle of statues on a grid: each swipe moves the statue under the finger one cell,
/// until none is left in the marked row (<see cref="TerracotaRowDetector"/>); the statues then kneel.
/// </summary>
public class TerracotaMinigame : MinigameManager
{
    /// <summary>How far a touch ray reaches into the scene.</summary>
    public const float PickDistance = 25f;
    public const string KneelTrigger = "Knee";

    public LayerMask layermask;
    public TerracotaPiece? dragginPiece;
    public Vector3 initialPosition;
    public float swipeOffset = 50f;
    public bool isPlaying;

    private readonly List<Animator> _animators = new();

    /// <summary>The base start; then touches are read.</summary>
    public override void OnMiniGameStart()
    {
        base.OnMiniGameStart();
        isPlaying = true;
    }

    /// <summary>The base end; input stops, and on a win "WIN" goes to the log and every statue kneels.</summary>
    public override void OnMiniGameEnd(bool win)
    {
        base.OnMiniGameEnd(win);
        isPlaying = false;
        if (!win) return;
        Runtime.Current.Log.Info("WIN");
        _animators.Clear();
        Node.CollectInChildren(_animators, includeInactive: true);
        for (int i = 0; i < _animators.Count; i++) _animators[i].SetTrigger(KneelTrigger);
        _animators.Clear();
    }

    public override void Update()
    {
        if (!isPlaying || Input.TouchCount == 0) return;
        var touch = Input.GetTouch(0);
        var position = new Vector3(touch.Position.X, touch.Position.Y, 0f);
        switch (touch.Phase)
        {
            case TouchPhase.Began:
                Pick(touch.Position, position);
                break;
            case TouchPhase.Moved:
            case TouchPhase.Stationary:
                Swipe(position);
                break;
            case TouchPhase.Ended:
            case TouchPhase.Canceled:
                dragginPiece = null;
                break;
        }
    }

    private void Pick(Vector2 screenPoint, Vector3 position)
    {
        var camera = CameraManager.MainCamera();
        if (camera is null) return;
        if (!Physics.Raycast(camera.ScreenPointToRay(screenPoint), out var hit, PickDistance, layermask)) return;
        initialPosition = position;
        if (dragginPiece is null) dragginPiece = hit.collider.Node.GetComponent<TerracotaPiece>();
    }

    private void Swipe(Vector3 position)
    {
        var piece = dragginPiece;
        if (piece is null) return;
        var swipe = position - initialPosition;
        Vector2 direction;
        if (swipe.X > swipeOffset) direction = new Vector2(1f, 0f);
        else if (swipe.X < -swipeOffset) direction = new Vector2(-1f, 0f);
        else if (swipe.Y > swipeOffset) direction = new Vector2(0f, 1f);
        else if (swipe.Y < -swipeOffset) direction = new Vector2(0f, -1f);
        else return;
        initialPosition = position;
        dragginPiece = null;
        if (Alive(piece)) piece.Move(direction);
    }
}
