using Wisp.Engine.Core;
using Wisp.Engine.Tweens;
using Wisp.Game.Player;

namespace Wisp.Game.Core;

/// <summary>A chest that opens its lid and gives a coin each time it is possessed.</summary>
public class ChestController : Component
{
    private const float LidAngle = -60f;
    private const float LidTime = 0.5f;

    public Possessable? pos;
    public bool makeCoinsExplosion;

    private readonly Action _onLidOpen;

    public ChestController() => _onLidOpen = OnLidOpen;

    public override void Start()
    {
        pos = GetComponent<Possessable>();
        if (Alive(pos)) pos.onGetPossesed.AddListener(OpenChest);
    }

    /// <summary>Opens the lid (the first child); the coin comes when it is open.</summary>
    public void OpenChest()
    {
        if (Node.ChildCount == 0) return;
        Node.GetChild(0).TweenLocalRotate(new Vector3(LidAngle, 0f, 0f), LidTime, RotateMode.Fast).OnComplete(_onLidOpen);
    }

    private void OnLidOpen()
    {
        var fx = GameManager.get.fxManager;
        if (!Alive(fx)) return;
        fx.MakeCoinFromObject(Position + Vector3.UnitY);
        if (makeCoinsExplosion) fx.MakeCoinsPickableExplosion(Position);
    }
}
