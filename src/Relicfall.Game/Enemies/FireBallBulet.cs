using System.Numerics;
using Relicfall.Engine;

namespace Relicfall.Game.Enemies;

/// <summary>A skull's fireball: flies straight along its direction, turned to face it, until its
/// time is up. Whatever it burns is the fireball template's own business.</summary>
public sealed class FireBallBulet : Behaviour
{
    public Vector2 direction = new(-1f, 0f);
    private float speed = 6f;
    public float destroyTime = 6f;

    public float Speed => speed;

    public void SetDirection(Vector3 dire)
    {
        direction = new Vector2(dire.X, dire.Y);
        UpdateDirection();
    }

    protected override void OnStart()
    {
        UpdateDirection();
        Destroy(GameObject, destroyTime);
    }

    // The picture's flame points down; turned so its head leads.
    private void UpdateDirection() => Transform.Rotation = MathF.Atan2(direction.Y, direction.X) * 57.29578f + 90f;

    protected override void OnFrame()
    {
        float dt = Time.DeltaTime;
        var p = Transform.Position;
        Transform.Position = new Vector3(p.X + direction.X * speed * dt, p.Y + direction.Y * speed * dt, p.Z);
    }
}
