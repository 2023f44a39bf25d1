using Wisp.Engine.Animation;
using Wisp.Engine.Core;

namespace Wisp.Game.Npc;

/// <summary>Sets one bool of the node's animator before the first frame.</summary>
public class AnimatorStateSetter : Component
{
    public string stateName = "";
    public bool isChecked;

    public override void Start()
    {
        var animator = GetComponent<Animator>();
        if (Alive(animator) && stateName.Length > 0) animator.SetBool(stateName, isChecked);
    }
}
