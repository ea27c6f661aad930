using Relicfall.Engine.Hosting;
using Relicfall.Engine.Storage;
using Relicfall.Game;

namespace Relicfall.Bench;

/// <summary>
/// Plays every level's clear replay headless and folds the exact bits of every object's position
/// and rotation, every frame, into one number per level. Two builds that print the same numbers
/// simulate the same, bit for bit (a change to the physics that should not change the game can be
/// checked this way, not only by the replays still reaching their exits).
/// </summary>
public static class PoseHash
{
    public static void Run()
    {
        var content = GameSetup.OpenContent();
        foreach (var scene in LevelBench.Levels())
        {
            var replay = Replay.Load(LevelBench.ReplayPath(scene));
            IDisposable? store = null;
            ulong hash = 14695981039346656037UL;
            int objects = 0;
            try
            {
                using var r = LevelBench.Start(content, replay, scene, ref store);
                for (int frame = 0; frame < replay.FrameCount; frame++)
                {
                    r.Runtime.Frame(replay.FrameTime);
                    var all = r.Runtime.Objects;
                    objects = Math.Max(objects, all.Count);
                    for (int i = 0; i < all.Count; i++)
                    {
                        var t = all[i].Transform;
                        var p = t.Position;
                        hash = Mix(hash, BitConverter.SingleToUInt32Bits(p.X));
                        hash = Mix(hash, BitConverter.SingleToUInt32Bits(p.Y));
                        hash = Mix(hash, BitConverter.SingleToUInt32Bits(t.Rotation));
                    }
                }
            }
            finally { store?.Dispose(); }
            Console.WriteLine($"{scene}: {hash:x16} ({replay.FrameCount} frames, up to {objects} objects)");
        }
    }

    private static ulong Mix(ulong hash, uint bits) => (hash ^ bits) * 1099511628211UL;
}
