namespace Relicfall.Engine.Animation;

/// <summary>
/// Advances every animator of a runtime after the frame hooks: by the scaled frame time, or by the
/// real frame time for animators that play unscaled. Clip events may destroy objects or load a
/// scene while the list is walked; removals then leave holes that are closed afterwards.
/// </summary>
public sealed class AnimationSystem : IRuntimeSystem
{
    private readonly Runtime runtime;
    private readonly List<Animator?> animators = new();
    private bool walking, holes;

    private AnimationSystem(Runtime runtime) => this.runtime = runtime;

    public static AnimationSystem Of(Runtime runtime) =>
        runtime.GetSystem<AnimationSystem>() ?? runtime.AddSystem(new AnimationSystem(runtime));

    public int Count => animators.Count;

    public void LateFrame(float dt)
    {
        float unscaled = runtime.Time.UnscaledDeltaTime;
        walking = true;
        try
        {
            for (int i = 0, n = animators.Count; i < n; i++)
            {
                var a = animators[i];
                if (a != null && a.Enabled && a.GameObject.ActiveInHierarchy)
                    a.Tick(dt, unscaled);
            }
        }
        finally
        {
            walking = false;
            if (holes) Close();
        }
    }

    internal void Add(Animator a)
    {
        if (a.system != null) return;
        a.system = this;
        a.systemIndex = animators.Count;
        animators.Add(a);
    }

    internal void Remove(Animator a)
    {
        if (a.system != this) return;
        int i = a.systemIndex;
        a.system = null;
        a.systemIndex = -1;
        if (walking)
        {
            animators[i] = null;
            holes = true;
            return;
        }
        int last = animators.Count - 1;
        animators[i] = animators[last];
        animators[i]!.systemIndex = i;
        animators.RemoveAt(last);
    }

    private void Close()
    {
        holes = false;
        int w = 0;
        for (int r = 0; r < animators.Count; r++)
        {
            var a = animators[r];
            if (a == null) continue;
            a.systemIndex = w;
            animators[w++] = a;
        }
        animators.RemoveRange(w, animators.Count - w);
    }
}
