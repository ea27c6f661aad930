using System.Numerics;
using Relicfall.Engine;

namespace Relicfall.Game.Enemies;

/// <summary>
/// Throws its lava ball up to the target's height and lets it fall back on a sine arc, then rests
/// it for <see cref="timeOut"/> and throws again. It only moves the ball; what the ball does to the
/// explorer is the ball's own.
/// </summary>
public sealed class LavaShoot : Behaviour
{
    public float speed = 2f;        // seconds for one whole jump, up and down
    public float timeOut = 1f;      // seconds of rest between jumps
    public float w8Time;            // seconds to hold still at level start, so shooters fall out of step
    public GameObject? target;
    public GameObject? fireBall;
    public float timer;
    public int step;

    protected override void OnFrame()
    {
        float dt = Time.DeltaTime;
        if (w8Time > 0f)
        {
            w8Time -= dt;
            return;
        }
        timer += dt;
        if (step == 1)
        {
            float p = timer / speed;
            var home = Transform.Position;
            if (fireBall != null && target != null)
            {
                float top = target.Transform.Position.Y;
                fireBall.Transform.Position = new Vector3(home.X, home.Y + MathF.Sin(p * MathF.PI) * (top - home.Y), 0f);
                // Drawn upside down on the way up, so the drop's tail trails behind it.
                fireBall.Transform.LocalScale = p <= 0.5f ? new Vector3(1f, -1f, 1f) : Vector3.One;
            }
            if (p > 1f)
            {
                if (fireBall != null) fireBall.Transform.Position = home;
                timer = 0f;
                step = 0;
            }
        }
        else if (timer > timeOut)
        {
            timer = 0f;
            step = 1;
        }
    }
}
