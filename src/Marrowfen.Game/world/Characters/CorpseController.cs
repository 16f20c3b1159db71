/*
 * Shows a dead player's body through one number, DeadAnimNormalized, written to the animator as
 * deadProgress: 0 starts the fall and 1 is the body at rest. SetDead places a body already fallen,
 * while PlayBeKilledAnim rewinds the number to 0 and the fixed steps carry it back to 1.
 */
using System.Numerics;
using Avatar;
using Marrowfen.Engine.Animation;

namespace Marrowfen;

/// <summary>A killed player's body: lies turned away from walls and falls over two seconds when the kill is seen.</summary>
public sealed class CorpseController : BaseCharaterController
{
    public float DeadAnimNormalized = 1;
    private AnimatorController? _deadBodyRuntimeAnimtor;

    public override void InitSkin()
    {
        if (_skinGo is null)
            return;
        CharacterVisibility.BuildSkin(_skinGo, _playerSkinData, m_player_num, _sex, false);
        isInitSkin = true;
    }

    public override bool CheckPlayerDead() => false;

    public void SetDead()
    {
        DeadAnimNormalized = 1;
        // Twelve blocked headings keep the first one.
        var first = Node.Rotation;
        if (!TurnAwayFromWalls())
            Node.Rotation = first;
        // Clearing the cached controller makes LoadAnimator look it up and compare it again;
        // otherwise a reused body would return early there and keep whatever controller it had.
        _deadBodyRuntimeAnimtor = null;
        LoadAnimator();
        PlayDeadAnim();
    }

    public void LoadAnimator()
    {
        if (_deadBodyRuntimeAnimtor is not null)
            return;
        _deadBodyRuntimeAnimtor = AnimatorUtil.GetAnimator(CharacterAnimatorType.Dead, _sex);
        if (
            animator is { } a
            && _deadBodyRuntimeAnimtor is { } controller
            && a.Controller != controller
        )
            CharacterModels.Apply(a, CharacterAnimatorType.Dead, _sex);
    }

    public void PlayDeadAnim()
    {
        animator?.SetBool("dead", true);
        animator?.SetFloat("deadProgress", DeadAnimNormalized);
    }

    public void StartAnimator() => PlayDeadAnim();

    public override void PlayBeKilledAnim(Vector3 killerPos)
    {
        base.PlayBeKilledAnim(killerPos);
        DeadAnimNormalized = 0;
    }

    protected override void OnFixedStep()
    {
        if (DeadAnimNormalized >= 1)
            return;
        // Half a unit a second: a 0.02 s step adds 0.01, so the fall takes 100 steps. The cap at 1
        // lets the check above end the updates.
        DeadAnimNormalized = MathF.Min(1, DeadAnimNormalized + Host.Time.FixedDelta * 0.5f);
        LoadAnimator();
        animator?.SetFloat("deadProgress", DeadAnimNormalized);
    }
}
