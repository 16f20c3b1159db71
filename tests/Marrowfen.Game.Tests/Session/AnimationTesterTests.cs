/*
 * Checks that the animation tester lists clips for the local player's character, plays them by
 * name and restores the normal controller. UseTest gives null until the scene holds a dressed
 * avatar under a character that a GamePrepareManager refers to, so the test builds that chain by
 * hand.
 */
using Avatar;
using Marrowfen.Engine;
using Marrowfen.Engine.Animation;
using Marrowfen.Engine.Platform;

namespace Marrowfen.Game.Tests.Session;

/// <summary>The waiting room's debug animation tester on the local player's dressed character.</summary>
public sealed class AnimationTesterTests : IDisposable
{
    private readonly EngineHost _host = new(Devices.Headless);

    public AnimationTesterTests()
    {
        EntityExtension.ResetForTests();
        AvatarGallery.UseWardrobe(_host, Sex.Boy);
    }

    public void Dispose()
    {
        // The registries and storages outlive the host, so they are emptied here to keep this
        // wardrobe out of later tests.
        EntityExtension.ResetForTests();
        AvatarCatalogue.ResetForTests();
        AvatarConfigStorage.Instance.ResetForTests();
        AvatarPitchStorage.Instance.ResetForTests();
        UserStorage.ResetForTests();
        _host.Dispose();
    }

    [Fact]
    public void The_tester_lists_the_test_clips_plays_one_and_puts_the_normal_controller_back()
    {
        Assert.Null(AnimationTester.UseTest());
        var avatar = AvatarCharacter.CreateAvatar(Sex.Boy)!;
        var animator = avatar.GetHeadRoot()!.GetOrAdd<Animator>();
        var character = new TestCharacter(new PlayerInfoData { playerNum = 1 });
        avatar.Node.SetParent(character.Node, false);
        new Node("prepare").Add<GamePrepareManager>().playerController = character;

        var clips = AnimationTester.UseTest()!;

        Assert.Contains("Boy_Kiss", clips);
        Assert.Equal(clips.Count, clips.Distinct().Count());
        Assert.True(AnimationTester.Play("Boy_Kiss"));
        // An unknown clip name is answered with false, not with an exception.
        Assert.False(AnimationTester.Play("no such clip"));
        AnimationTester.UseNormal();
        // The controllers are compared by name, so another instance of the normal controller
        // passes too.
        Assert.Equal(
            AnimatorUtil.GetAnimator(CharacterAnimatorType.Normal, Sex.Boy)!.Name,
            animator.Controller!.Name
        );
    }
}
