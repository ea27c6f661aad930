using System.Numerics;
using Relicfall.Engine;
using Relicfall.Engine.Physics;
using Relicfall.Game.Mechanisms;

namespace Relicfall.Game.Tests.Mechanisms;

public class OneWayColliderTests
{
    private const float Top = 2f;

    /// <summary>A 3-unit ledge whose top is y = 2 over the explorer at x = 0, with the pass-through
    /// area under it (from <paramref name="areaBottom"/> to just below the top), and optionally a
    /// second body on a given layer.</summary>
    private sealed class Rig : IDisposable
    {
        public MechanismRig M;
        public GameObject Ledge = null!;
        public OneWayCollider Way = null!;
        public Collider2D Solid = null!;
        public GameObject? Other;

        public Rig(float areaBottom = 1.1f, int? otherLayer = null, Vector3? otherAt = null, bool dynamicOther = true)
        {
            M = new MechanismRig(b =>
            {
                // The area stops at the ledge's underside: a body falling onto the ledge would have to
                // sink through all of it in one step to be let through.
                float h = Top - 0.3f - areaBottom;
                var area = MechanismRig.Trigger(b, "Area", new Vector3(0, Top, 0), new Vector2(3, h), new Vector2(0, -0.3f - h / 2));
                Ledge = b.Object("Ledge", new Vector3(0, Top, 0), area);
                var box = Ledge.AddComponent<BoxCollider2D>();
                box.Size = new Vector2(3, 0.3f);
                box.Offset = new Vector2(0, -0.15f);
                Solid = box;
                Way = (OneWayCollider)area.AddComponent(new OneWayCollider { colA = Ledge });
                Ledge.Transform.LocalPosition = Vector3.Zero;
                if (otherLayer is { } layer)
                {
                    Other = MechanismRig.Actor(b, "Other", layer, otherAt ?? new Vector3(5, 0.02f, 0), "Enemy");
                    if (dynamicOther)
                    {
                        var rb = Other.GetComponent<Rigidbody2D>()!;
                        rb.BodyType = Rigidbody2D.BodyKind.Dynamic;
                        rb.FixedRotation = true;
                    }
                }
            }, explorer: true);
        }

        public bool Ignored(GameObject obj) => M.Physics.GetIgnoreCollision(obj.GetComponent<Collider2D>()!, Solid);
        public Rig Step(int frames = 1) { M.Step(frames); return this; }
        public void Dispose() => M.Dispose();
    }

    [Fact]
    public void The_explorer_jumps_up_through_and_lands_on_top()
    {
        using var rig = new Rig();
        rig.Step(5);
        bool sawNotGround = false, sawIgnored = false;
        rig.M.Drive(1, jump: true);
        for (int f = 0; f < 90; f++)
        {
            rig.Step();
            sawNotGround |= rig.Ledge.Layer == MechanismRig.NotGroundLayer;
            sawIgnored |= rig.Ignored(rig.M.Player);
        }
        Assert.True(sawNotGround && sawIgnored);
        Assert.Equal(Top, rig.M.Player.Transform.Position.Y, 1);
        Assert.True(rig.M.Motor!.Grounded);
        Assert.Equal(0, rig.Ledge.Layer);
        Assert.Empty(rig.Way.contactList);
        Assert.False(rig.Ignored(rig.M.Player));
    }

    [Fact]
    public void Dropping_onto_it_from_above_it_holds()
    {
        using var rig = new Rig();
        rig.M.Player.Transform.Position = new Vector3(0, 4, 0);
        rig.Step(60);
        Assert.Equal(Top, rig.M.Player.Transform.Position.Y, 1);
        Assert.Equal(0, rig.Ledge.Layer);
        Assert.Empty(rig.Way.contactList);
    }

    // Something else thrown up from under it: the "Actors" layer passes without moving the ledge
    // off the ground layer; any other layer takes no part and bumps its head.
    [Theory]
    [InlineData(MechanismRig.ActorsLayer, true)]
    [InlineData(MechanismRig.EnemyLayer, false)]
    public void Others_pass_by_layer_and_never_move_the_ledge(int layer, bool passes)
    {
        using var rig = new Rig(otherLayer: layer, otherAt: new Vector3(0.9f, 0.02f, 0));
        rig.M.Player.Transform.Position = new Vector3(-20, 0.02f, 0);
        rig.Step(5);
        rig.Other!.GetComponent<Rigidbody2D>()!.Velocity = new Vector2(0, 14);
        for (int f = 0; f < 90; f++)
        {
            rig.Step();
            Assert.Equal(0, rig.Ledge.Layer);
        }
        float y = rig.Other.Transform.Position.Y;
        if (passes) Assert.Equal(Top, y, 1);
        else Assert.True(y < 1f, $"at {y}");
        Assert.Empty(rig.Way.contactList);
    }

    [Fact]
    public void An_enemy_leaving_first_puts_the_ledge_back_while_the_explorer_still_passes()
    {
        // The area reaches the floor here, so both stand inside it from the start.
        using var rig = new Rig(areaBottom: 0f, otherLayer: MechanismRig.ActorsLayer, otherAt: new Vector3(1f, 0.02f, 0), dynamicOther: false);
        rig.Step(3);
        Assert.Equal(MechanismRig.NotGroundLayer, rig.Ledge.Layer);
        Assert.Equal(2, rig.Way.contactList.Count);

        rig.Other!.Transform.Position = new Vector3(10, 0.02f, 0);
        rig.Step();
        Assert.Equal(0, rig.Ledge.Layer);
        Assert.Equal([rig.M.Player], rig.Way.contactList);
        Assert.True(rig.Ignored(rig.M.Player));
        Assert.False(rig.Ignored(rig.Other));

        rig.M.Drive(1, jump: true);
        rig.Step(90);
        Assert.Equal(Top, rig.M.Player.Transform.Position.Y, 1);   // went through and stands on it
    }
}
