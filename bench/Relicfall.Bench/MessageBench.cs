/*
 * Compares two ways to reach the same three components: Setup puts A, B and C on one object and
 * keeps them in an array, so DirectVirtualCalls and NamedMessage run the same Pein bodies.
 */
using BenchmarkDotNet.Attributes;
using Relicfall.Engine;

namespace Relicfall.Bench;

/// <summary>One named message to an object with three behaviours, against calling the three
/// behaviours' methods directly through a virtual call.</summary>
[MemoryDiagnoser]
public class MessageBench
{
    public abstract class Damageable : Behaviour
    {
        /// <summary>
        /// Floats near 1e9 lie 64 apart, so taking off 20 rounds back to 1e9: the value stays put
        /// however many calls run.
        /// </summary>
        public float Health = 1e9f;
        public abstract void Pein(float f);
    }

    public sealed class A : Damageable { public override void Pein(float f) => Health -= f; }
    public sealed class B : Damageable { public override void Pein(float f) => Health -= f; }
    public sealed class C : Damageable { public override void Pein(float f) => Health -= f; }

    private GameObject target = null!;
    private Damageable[] direct = null!;

    [GlobalSetup]
    public void Setup()
    {
        var runtime = new Runtime();
        target = new GameObject("enemy");
        direct = [target.AddComponent<A>(), target.AddComponent<B>(), target.AddComponent<C>()];
        runtime.Adopt([target]);
        // One send before measuring keeps first-use work out of the figures.
        target.SendMessage("Pein", 20);
    }

    [Benchmark(Baseline = true)]
    public void DirectVirtualCalls()
    {
        var d = direct;
        for (int i = 0; i < d.Length; i++) d[i].Pein(20);
    }

    [Benchmark]
    public void NamedMessage() => target.SendMessage("Pein", 20);
}
