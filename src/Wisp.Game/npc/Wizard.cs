/*
 * Cross-fades a wizard's animator to one of seven fixed clips: each public method hands its clip
 * name to one shared helper, which uses the animator settled in Awake.
 */
using Wisp.Engine.Animation;
using Wisp.Engine.Core;

namespace Wisp.Game.Npc;

/// <summary>A wizard model whose named clips are played from level and animation events.</summary>
public class Wizard : Component
{
    /// <summary>
    /// These strings reach the animator unchanged, so renaming a clip means changing its constant
    /// too.
    /// </summary>
    public const string IDLE = "Wizard_Idle";
    public const string RUN = "Wizard_Run";
    public const string ATTACK = "Wizard_Attack";
    public const string SKILL = "Wizard_Skill";
    public const string DAMAGE = "Wizard_Damage";
    public const string STUN = "Wizard_Stun";
    public const string DEATH = "Wizard_Death";

    /// <summary>Seconds of the cross-fade into each clip.</summary>
    public const float FadeTime = 0.3f;

    public Animator? anim;

    public override void Awake()
    {
        // An animator assigned beforehand is kept; the lookup runs only when there is no live one.
        if (!Alive(anim)) anim = GetComponent<Animator>();
    }

    public void IdleAni() => CrossFade(IDLE);
    public void RunAni() => CrossFade(RUN);
    public void AttackAni() => CrossFade(ATTACK);
    public void SkillAni() => CrossFade(SKILL);
    public void DamageAni() => CrossFade(DAMAGE);
    public void StunAni() => CrossFade(STUN);
    public void DeathAni() => CrossFade(DEATH);

    private void CrossFade(string clip)
    {
        // Without a live animator the request is dropped, not kept for later.
        if (Alive(anim)) anim.CrossFade(clip, FadeTime);
    }
}
