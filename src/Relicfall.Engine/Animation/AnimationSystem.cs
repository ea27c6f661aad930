namespace Relicfall.Engine.Animation;

/// <summary>
/// Advances every animator of a runtime after the frame hooks: by the scaled frame time, or by the
/// real frame time for animators that play unscaled. Clip events may destroy objects or load a
/// scene while the list is walked; removals then leave holes that are closed afterwards.
/// </summary>
public sealed class AnimationSystem : IRuntimeSystem
{
    private readonly Runtime runtime;
    private readonly MemberList<Animator> animators = new(static a => ref a.systemIndex);

    void IRuntimeSystem.SceneLoaded() => animators.MakeRoom();

    private AnimationSystem(Runtime runtime) => this.runtime = runtime;

    public static AnimationSystem Of(Runtime runtime) =>
        runtime.GetSystem<AnimationSystem>() ?? runtime.AddSystem(new AnimationSystem(runtime));

    public int Count => animators.Count;

    public void LateFrame(float dt)
    {
        float unscaled = runtime.Time.UnscaledDeltaTime;
        animators.BeginWalk();
        try
        {
            for (int i = 0, n = animators.Count; i < n; i++)
            {
                var a = animators.MemberOrHole(i);
                if (a != null && a.Enabled && a.GameObject.ActiveInHierarchy)
                    a.Tick(dt, unscaled);
            }
        }
        finally
        {
            animators.EndWalk();
        }
    }

    internal void Add(Animator a)
    {
        if (a.system != null) return;
        a.system = this;
        animators.Add(a);
    }

    internal void Remove(Animator a)
    {
        if (a.system != this) return;
        a.system = null;
        animators.Remove(a);
    }
}
