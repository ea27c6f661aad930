using Relicfall.Engine;
using Relicfall.Engine.Content;

namespace Relicfall.Game.Mechanisms;

/// <summary>
/// Leaves an object out of one kind of build: touch-only hints out of the desktop game, desktop
/// hints out of a phone game. This game ships as a desktop program, so hideOnPC is the flag that acts.
/// </summary>
public sealed class PlatformVisibility : Behaviour
{
    /// <summary>Which kind of build this is; the desktop program is the only one today.</summary>
    public static readonly bool PhoneBuild = false;

    [Setting] private bool hideOnMobile;
    [Setting] private bool hideOnPC;

    protected override void OnCreate()
    {
        if (PhoneBuild ? hideOnMobile : hideOnPC) GameObject.SetActive(false);
    }
}
