/*
 * Checks that two content folders with the same scene and the same asset names stay independent
 * within one process. Folder writes a door controller whose single state is named by the caller,
 * and the tests register the "creak" sound on the source themselves. One test compares what two
 * such folders build, and the other leaves the sound out and expects an error that points at the
 * scene line.
 */
using Relicfall.Engine.Animation;
using Relicfall.Engine.Audio;
using Relicfall.Engine.Content;

namespace Relicfall.Engine.Tests.Content;

/// <summary>Controllers and sounds belong to the content folder that names them: two folders
/// side by side never see each other's, and a scene naming one its folder lacks is refused.</summary>
public class ContentOwnsItsAssetsTests
{
    private const string Scene = "scene Door\nobject Door\n  component Animator\n    ControllerName = \"door\"\n  component AudioSource\n    ClipName = \"creak\"\n";

    private static TempContent Folder(string state)
    {
        var temp = new TempContent().Scene("Door", Scene);
        Directory.CreateDirectory(Path.Combine(temp.Root, "animations"));
        File.WriteAllText(Path.Combine(temp.Root, "animations", "door.anim"), $"state {state}\nclip door/{state} count 1 fps 1 once\n");
        return temp;
    }

    [Fact]
    public void Each_folder_builds_its_scenes_with_its_own_controllers_and_sounds()
    {
        using var shut = Folder("shut");
        using var open = Folder("open");
        var a = shut.Source();
        var b = open.Source();
        // Both clips have the same name and differ in length, so a lookup shared between the
        // sources would give both doors the same length.
        a.Sounds.Register(new AudioClip("creak", 1f));
        b.Sounds.Register(new AudioClip("creak", 2f));

        var doorA = a.BuildScene("Door")[0];
        var doorB = b.BuildScene("Door")[0];

        Assert.Equal("shut", doorA.GetComponent<Animator>()!.Controller!.DefaultState.Name);
        Assert.Equal("open", doorB.GetComponent<Animator>()!.Controller!.DefaultState.Name);
        Assert.Equal(1f, doorA.GetComponent<AudioSource>()!.Clip!.Length);
        Assert.Equal(2f, doorB.GetComponent<AudioSource>()!.Clip!.Length);
    }

    [Fact]
    public void A_scene_naming_a_sound_its_folder_lacks_is_refused_at_the_line()
    {
        using var temp = Folder("shut");
        // The controller file exists and no sound was registered, so ClipName, on the sixth line
        // of the scene, is the member that fails.
        var e = Assert.Throws<ContentException>(() => temp.Source().BuildScene("Door"));
        Assert.Equal((6, "Door", "AudioSource.ClipName"), (e.Line, e.ObjectPath, e.Member));
        Assert.Contains("'creak'", e.Message);
    }
}
