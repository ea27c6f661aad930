/*
 * Runs the shipped "player" controller on an Animator without a window and checks which state its
 * parameters lead to. Make builds a fresh scene for each test that needs one; the test then sets
 * parameters, steps the runner and reads the state, since the checks all come after a step. The
 * controller is shared between those tests, while the runner belongs to the test, which disposes
 * it. The last test needs no scene and just loads the controller files from the content folder.
 */
using Relicfall.Engine.Animation;
using Relicfall.Engine.Content;
using Relicfall.Engine.Hosting;
using Relicfall.Engine.Rendering;

namespace Relicfall.Engine.Tests.Animation;

/// <summary>The explorer's controller as shipped in content/animations/player.anim.</summary>
public class PlayerControllerTests
{
    /// <summary>
    /// Read from disk once and shared. If player.anim can't be loaded, the tests that call Make
    /// fail in the static initialiser, before their own code is reached.
    /// </summary>
    private static readonly AnimatorController Player =
        new AnimatorControllers(ContentPaths.FindContentRoot()).Get("player");

    /// <summary>
    /// The renderer sits on the child "graphics", so the animator on the parent is pointed at it by
    /// hand.
    /// </summary>
    private static (HeadlessRunner, Animator) Make()
    {
        var runner = new HeadlessRunner(new CodeSceneSource().Add("S", b =>
        {
            var body = b.Object("player");
            var look = b.Object("graphics", parent: body).AddComponent<SpriteRenderer>();
            var anim = body.AddComponent<Animator>();
            anim.Controller = Player;
            anim.TargetRenderer = look;
        }), frameTime: 0.02f);
        runner.Load("S");
        return (runner, runner.Get<Animator>("player"));
    }

    [Theory]
    [InlineData(true, 0f, 0f, false, false, "idle")]
    [InlineData(true, 0f, 1f, false, false, "walk")]
    [InlineData(true, 0f, 0.3f, false, false, "walk")]     // crouch speed outside a crouch still walks
    [InlineData(true, 0f, 2f, false, false, "run")]
    [InlineData(true, 0f, 0f, true, false, "crouch")]
    [InlineData(true, 0f, 0.5f, true, false, "crouch_walk")]
    [InlineData(false, 3f, 1f, false, false, "jump")]
    [InlineData(false, 0f, 1f, false, false, "fall")]
    [InlineData(false, -8f, 0f, true, true, "fall")]        // crouch and fire don't show in the air
    [InlineData(true, 0f, 0f, false, true, "fire")]
    [InlineData(true, 0f, 2f, false, true, "fire")]
    [InlineData(true, 0f, 0f, true, true, "crouch")]
    public void The_pose_follows_the_motor_parameters(bool ground, float vSpeed, float speed, bool crouch, bool fire, string state)
    {
        var (runner, anim) = Make();
        using var run = runner;
        anim.SetFloat("Speed", 1);                       // start somewhere else than the answer
        runner.Step();
        anim.SetBool("Ground", ground);
        anim.SetFloat("vSpeed", vSpeed);
        anim.SetFloat("Speed", speed);
        anim.SetBool("Crouch", crouch);
        anim.SetBool("Fire", fire);
        runner.Step();
        Assert.Equal(state, anim.CurrentState);
        // Five more frames with unchanged parameters would expose two transitions that keep
        // undoing each other.
        runner.Step(5);
        Assert.Equal(state, anim.CurrentState);          // and stays there
    }

    [Fact]
    public void Death_comes_from_any_pose_and_holds_its_last_frame()
    {
        var (runner, anim) = Make();
        using var run = runner;
        anim.SetBool("Ground", false);
        anim.SetFloat("vSpeed", 5);
        runner.Step();
        anim.SetBool("Die", true);
        runner.Step();
        Assert.Equal("die", anim.CurrentState);
        // These values would give "run" in a living player, so they try to pull the animator out
        // of "die".
        anim.SetBool("Ground", true);
        anim.SetFloat("Speed", 2);
        // At 0.02 s a frame this is 2 s, and the sprite must still be index 3.
        runner.Step(100);
        Assert.Equal(new SpriteRef("player", "die", 3), runner.Get<SpriteRenderer>("graphics").Sprite);
    }

    [Fact]
    public void Every_shipped_controller_reads()
    {
        string folder = Path.Combine(ContentPaths.FindContentRoot(), AnimatorControllers.Folder);
        var files = Directory.GetFiles(folder, "*" + AnimatorController.Extension);
        // With no files the loop below would check nothing and still pass.
        Assert.NotEmpty(files);
        foreach (var f in files) AnimatorController.Load(f);   // throws with file and line on a fault
    }
}
