using Relicfall.Engine.Hosting;

namespace Relicfall.Engine.Tests.Core;

public class MessageTests
{
    public sealed class Target : Behaviour
    {
        public float Health = 100;
        public int Calls;
        public bool Flag;
        public void Pein(float f) => Health -= f;
        private void Die() => Calls++;
        public void SetPause(bool p) => Flag = p;
        public void Ping() => Calls++;        // no parameter: runs whatever is sent
    }

    public sealed class Listener : Behaviour
    {
        public float Sum;
        public void Heard1(float f) => Sum += f;
        public void Heard2(float f) => Sum += f;
        public void Heard3(float f) => Sum += f;
        public void Heard4(float f) => Sum += f;
        public void Heard5(float f) => Sum += f;
        public void Heard6(float f) => Sum += f;
        public void Heard7(float f) => Sum += f;
        public void Heard8(float f) => Sum += f;
        public void Heard9(float f) => Sum += f;
        public void Heard0(int i) => Sum += i;
        public void Heard10(float f) => Sum += f;
        public void Heard11(float f) => Sum += f;
        public void Heard12(float f) => Sum += f;
        public void Heard13(float f) => Sum += f;
        public void Heard14(float f) => Sum += f;
        public void Heard15(float f) => Sum += f;
        public void Heard16(float f) => Sum += f;
        public void Heard17(float f) => Sum += f;
        public void Heard18(float f) => Sum += f;
        public void Heard19(float f) => Sum += f;
        public void Heard20(float f) => Sum += f;
        public void Heard21(float f) => Sum += f;
        public void Heard22(float f) => Sum += f;
        public void Heard23(float f) => Sum += f;
        public void Heard24(float f) => Sum += f;
        public void Heard25(float f) => Sum += f;
    }

    public sealed class Other : Behaviour
    {
        public float Health = 50;
        public void Pein(float f) => Health -= f;
    }

    public sealed class Receiver : Behaviour
    {
        public readonly List<object?> Got = new();
        public void Place(System.Numerics.Vector3 v) => Got.Add(v);
        public void Flat(System.Numerics.Vector2 v) => Got.Add(v);
        public void Amount(double d) => Got.Add(d);
        public void Anything(object o) => Got.Add(o);
        public void Maybe(int? n) => Got.Add(n);
        public int Counted(string s) { Got.Add(s); return s.Length; }   // its result is dropped
    }

    private static (GameObject, Target, Other) Make()
    {
        var go = new GameObject("t");
        var runner = new HeadlessRunner(new CodeSceneSource().Add("S", b => { }));
        runner.Load("S");
        var t = go.AddComponent<Target>();
        var o = go.AddComponent<Other>();
        runner.Runtime.Adopt([go]);
        return (go, t, o);
    }

    [Fact]
    public void Every_behaviour_with_the_method_runs_it_and_a_whole_number_reaches_a_float()
    {
        var (go, t, o) = Make();
        go.SendMessage("Pein", 20);
        go.SendMessage("Pein", 5.5f);
        Assert.Equal(74.5f, t.Health);
        Assert.Equal(24.5f, o.Health);
    }

    [Fact]
    public void Private_methods_no_argument_methods_and_unanswered_messages()
    {
        var (go, t, _) = Make();
        go.SendMessage("Die");
        go.SendMessage("Ping", 3);          // the argument is dropped
        go.SendMessage("SetPause", true);
        go.SendMessage("Nobody", 1);        // nothing happens
        go.SendMessage("SetPause", "text"); // wrong type: nobody answers
        Assert.Equal(2, t.Calls);
        Assert.True(t.Flag);
    }

    [Fact]
    public void Boxed_arguments_from_content_convert_like_typed_ones()
    {
        var (go, t, o) = Make();
        go.SendMessageBoxed("Pein", 30);
        go.SendMessageBoxed("Die", null);
        Assert.Equal(70, t.Health);
        Assert.Equal(20, o.Health);
        Assert.Equal(1, t.Calls);
    }

    public static TheoryData<string, object, object> Widenings => new()
    {
        { "Place", new System.Numerics.Vector2(1, 2), new System.Numerics.Vector3(1, 2, 0) },
        { "Flat", new System.Numerics.Vector3(3, 4, 5), new System.Numerics.Vector2(3, 4) },
        { "Amount", uint.MaxValue, (double)uint.MaxValue },
        { "Amount", (byte)200, 200.0 },
        { "Amount", -7L, -7.0 },
        { "Amount", 1.5f, 1.5 },
        { "Anything", new System.Numerics.Vector2(6, 7), new System.Numerics.Vector2(6, 7) },
        { "Maybe", 9, 9 },
        { "Counted", "four", "four" },
    };

    // Typed and boxed sends reach the method the same way: widened, boxed or wrapped as it takes it.
    [Theory]
    [MemberData(nameof(Widenings))]
    public void An_argument_reaches_a_method_that_takes_a_wider_type(string message, object sent, object received)
    {
        var go = new GameObject("r");
        var runner = new HeadlessRunner(new CodeSceneSource().Add("S", b => { }));
        runner.Load("S");
        var r = go.AddComponent<Receiver>();
        runner.Runtime.Adopt([go]);
        go.SendMessageBoxed(message, sent);
        switch (sent)
        {
            case System.Numerics.Vector2 v: go.SendMessage(message, v); break;
            case System.Numerics.Vector3 v: go.SendMessage(message, v); break;
            case uint v: go.SendMessage(message, v); break;
            case byte v: go.SendMessage(message, v); break;
            case long v: go.SendMessage(message, v); break;
            case float v: go.SendMessage(message, v); break;
            case int v: go.SendMessage(message, v); break;
            case string v: go.SendMessage(message, v); break;
        }
        Assert.Equal([received, received], r.Got);
    }

    [Fact]
    public void A_component_added_later_answers_too_and_inactive_objects_get_nothing()
    {
        var (go, t, o) = Make();
        go.SendMessage("Pein", 1);
        var late = go.AddComponent<Other>();
        go.SendMessage("Pein", 1);
        Assert.Equal(49, late.Health);
        go.SetActive(false);
        go.SendMessage("Pein", 1);
        Assert.Equal(98, t.Health);
    }

    [Fact]
    public void A_message_in_steady_play_allocates_nothing()
    {
        var (go, _, _) = Make();
        go.SendMessage("Pein", 1);
        go.SendMessage("Die");
        Assert.Equal(0, Garbage.Of(() => { for (int i = 0; i < 1000; i++) { go.SendMessage("Pein", 1); go.SendMessage("Die"); } }));
    }

    // An object that hears more kinds of message than its cache held (it forgot the oldest after
    // eight) worked them out again, with new arrays, every time round.
    [Fact]
    public void An_object_hearing_many_kinds_of_message_remembers_them_all()
    {
        var (go, t, _) = Make();
        string[] names = ["Pein", "Die", "SetPause", "Ping", "Nobody", "Up", "Down", "Left", "Right", "Jump", "Fire", "Crouch"];
        void All()
        {
            foreach (var n in names) go.SendMessage(n, 1f);
            foreach (var n in names) go.SendMessage(n);
        }
        All();
        Assert.Equal(0, Garbage.Of(() => { for (int i = 0; i < 100; i++) All(); }));
        Assert.True(t.Calls > 0);
    }

    // Working out who answers a new kind of message happens in play (a switch's first press, the
    // first crouch): it used to compile an expression tree, tens of kilobytes each time.
    [Fact]
    public void The_first_message_of_a_kind_costs_little()
    {
        var (go, _, _) = Make();
        var listener = go.AddComponent<Listener>();
        go.SendMessage("Heard0", 1);           // the binding code's own first use
        go.SendMessage("Heard9", 1f);
        // Fresh kinds each round; the least round counts. Under a busy parallel run a collection set
        // off by another test can leave a stray block on this thread's count: it does not come back
        // every round, garbage the binding makes does.
        const long Budget = 6 * 1024;
        int kind = 0;
        long bytes = long.MaxValue;
        for (int round = 0; round < Names.Length / 3 && bytes > Budget; round++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 3; i++) go.SendMessage(Names[kind++], 2f);   // kinds not heard before
            bytes = Math.Min(bytes, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.InRange(bytes, 0, Budget);    // three kinds (~2.4 KB with the cache growing); with an expression tree each, 16.5 KB
        Assert.True(listener.Sum >= 7);
    }

    private static readonly string[] Names = Enumerable.Range(1, 25).Where(i => i != 9).Select(i => "Heard" + i).ToArray();   // Heard9 is heard first
}
