namespace Wisp.Engine.Tweens;

/// <summary>What a tween animates; one tween class covers every kind so that tweens can be pooled.</summary>
internal enum TweenKind
{
    Call,
    Float,
    Vector2,
    Vector3,
    Color,
    Alpha,
    Text,
    Move,
    LocalMove,
    MoveAxis,
    LocalMoveAxis,
    Jump,
    LocalJump,
    Rotate,
    LocalRotate,
    LookAt,
    Scale,
    ShakePosition,
    ShakeRotation,
    Path,
    Sequence,
}
