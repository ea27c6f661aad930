/*
 * Flips the gun flag kept in GameManager when G goes down, and turns a death into one delayed load
 * of the named scene.
 */
using System.Collections;
using Relicfall.Engine;
using Relicfall.Engine.Input;
using Relicfall.Game.State;

namespace Relicfall.Game.Diagnostics;

/// <summary>The developer sandbox's level master: G gives or takes the gun, a death reloads the sandbox.</summary>
public sealed class SandboxTools : Behaviour
{
    public string sceneName = "Sandbox";
    public float restartAfter = 2f;
    private bool dying;

    protected override void OnStart() => Log.Line("Sandbox: G toggles the gun (now " + (GameManager.HasGan0() ? "on" : "off") + ")");

    protected override void OnFrame()
    {
        if (!Runtime!.Input.GetKeyDown(KeyCode.G)) return;
        GameManager.SetHasGun0(!GameManager.HasGan0());
        // Reads the flag back, so the log shows what GameManager now holds.
        Log.Line("Sandbox: gun " + (GameManager.HasGan0() ? "on" : "off"));
    }

    public void Die()
    {
        // Nothing here clears the flag, so repeated deaths during the wait can't start a second
        // reload.
        if (dying) return;
        dying = true;
        StartRoutine(Restart());
    }

    private IEnumerator Restart()
    {
        yield return new WaitForSeconds(restartAfter);
        ChangeScene(sceneName);
    }
}
