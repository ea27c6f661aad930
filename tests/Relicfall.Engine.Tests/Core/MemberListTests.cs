/*
 * Checks MemberList, which keeps each member's place in a field of the member itself, reached
 * through the ref accessor given to its constructor. Make fills a list, and AssertPlaces confirms
 * after changes that the stored places and the real positions still match.
 */
namespace Relicfall.Engine.Tests.Core;

public class MemberListTests
{
    private sealed class Member(string name)
    {
        public int index = -1;
        public override string ToString() => name;
    }

    private static (MemberList<Member> List, Member[] All) Make(int n)
    {
        var list = new MemberList<Member>(static m => ref m.index);
        var all = Enumerable.Range(0, n).Select(i => new Member("m" + i)).ToArray();
        foreach (var m in all) Assert.True(list.Add(m));
        return (list, all);
    }

    private static void AssertPlaces(MemberList<Member> list)
    {
        for (int i = 0; i < list.Count; i++) Assert.Equal(i, list[i].index);
    }

    [Fact]
    public void Joining_twice_or_leaving_a_list_one_is_not_in_changes_nothing()
    {
        var (a, all) = Make(3);
        var (b, _) = Make(3);
        Assert.False(a.Add(all[1]));
        Assert.False(b.Remove(all[1]));     // same place in b, but not b's member
        Assert.True(a.Remove(all[0]));
        Assert.False(a.Remove(all[0]));
        // Outside a walk the last member fills the gap: m0, m1, m2 without m0 becomes m2, m1.
        Assert.Equal([all[2], all[1]], [a[0], a[1]]);
        Assert.Equal(-1, all[0].index);
        AssertPlaces(a);
    }

    // While walking, member `at` makes the members of `removes` leave (by index in the original order).
    [Theory]
    [InlineData(2, new[] { 2 })]            // the member walked itself
    [InlineData(2, new[] { 4, 5 })]         // members ahead
    [InlineData(3, new[] { 0, 1 })]         // members behind
    [InlineData(0, new[] { 5, 0, 3 })]      // all kinds at once
    public void A_walk_meets_every_member_once_whoever_leaves_during_it(int at, int[] removes)
    {
        var (list, all) = Make(6);
        var met = new List<Member>();
        list.BeginWalk();
        for (int i = 0; i < list.Count; i++)
        {
            var m = list.MemberOrHole(i);
            // A member that left during the walk leaves a hole here, so the others keep their
            // positions until EndWalk closes the gaps.
            if (m == null) continue;
            met.Add(m);
            if (m == all[at]) foreach (int r in removes) list.Remove(all[r]);
        }
        list.EndWalk();

        var gone = removes.Select(r => all[r]).ToHashSet();
        // Members already met count even if removed: with at 0 and removes 5, 0, 3 the walk meets
        // m0, m1, m2 and m4.
        var expected = all.Where((m, i) => i <= at || !gone.Contains(m));
        Assert.Equal(expected, met);
        // After a walk the survivors keep their original order, unlike after a removal outside
        // one.
        Assert.Equal(all.Where(m => !gone.Contains(m)), Enumerable.Range(0, list.Count).Select(i => list[i]));
        AssertPlaces(list);
    }
}
