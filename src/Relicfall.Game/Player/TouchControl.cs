/*
 * Turns a held UI button into paired calls on the Platformer2DUserControl found at start: TouchOn
 * presses and TouchOff releases the simulated key chosen by action. Without a player, or with
 * action NONE, both do nothing. A TouchOn for a direction or fire needs its TouchOff, or the key
 * stays held.
 */
using Relicfall.Engine;
using Relicfall.Engine.UI;
using Relicfall.Game.State;

namespace Relicfall.Game.Player;

/// <summary>An on-screen UI button that presses the explorer's left, right, jump or fire while held.</summary>
public sealed class TouchControl : Behaviour
{
    public enum TouchControlAction
    {
        NONE = 0,
        LEFT = 1,
        RIGHT = 2,
        FIRE = 3,
        JUMP = 4,
    }

    public TouchControlAction action;
    private Platformer2DUserControl? player;

    protected override void OnStart()
    {
        player = FindWithTag(Tags.Player)?.GetComponent<Platformer2DUserControl>();
        if (!GameManager.IsControlVisible())
        {
            // Only the colour changes, to zero alpha; the object stays active and its handlers
            // still answer when called.
            var clear = new Color(1f, 1f, 1f, 0f);
            if (GameObject.GetComponent<UiGraphic>() is { } own) own.Color = clear;
            if (Transform.Find("Image")?.GameObject.GetComponent<UiGraphic>() is { } image) image.Color = clear;
        }
    }

    private void TouchOn()
    {
        if (player == null) return;
        switch (action)
        {
            case TouchControlAction.LEFT: player.ControlLeftDown(); break;
            case TouchControlAction.RIGHT: player.ControlRightDown(); break;
            case TouchControlAction.FIRE: player.ControlFireDown(); break;
            case TouchControlAction.JUMP: player.ControlJumpDown(); break;
        }
    }

    public void TouchOff()
    {
        if (player == null) return;
        switch (action)
        {
            // Either direction's release zeroes the same horizontalMove and so also ends a run.
            case TouchControlAction.LEFT: player.ControlLeftUp(); break;
            case TouchControlAction.RIGHT: player.ControlRightUp(); break;
            case TouchControlAction.FIRE: player.ControlFireUp(); break;
            case TouchControlAction.JUMP: player.ControlJumpUp(); break;
        }
    }
}
