namespace Relicfall.Desktop.Tests;

public class ClickLatchTests
{
    // Each poll: "d" the button reads down, "u" up; a number first says how many presses the event
    // stream saw since the poll before. The result is what each poll reports.
    [Theory]
    [InlineData("u u u", "u u u")]
    [InlineData("u 1u u", "u d u")]          // a click between two frames lasts one frame
    [InlineData("u 2u u", "u d u")]          // two within one frame are one click
    [InlineData("u 1d d u", "u d d u")]      // an ordinary press is read as it is
    [InlineData("d 1d u", "d d u")]          // let go and pressed again between frames: still held
    [InlineData("u 1u 1u u u", "u d u d u")] // quick clicks on following frames each count
    public void Presses_shorter_than_a_frame_are_held_for_one_frame(string polls, string reported)
    {
        var latch = new ClickLatch();
        bool before = false;
        var got = new List<string>();
        foreach (var poll in polls.Split(' '))
        {
            int presses = poll.Length > 1 ? poll[0] - '0' : 0;
            for (int i = 0; i < presses; i++) latch.Pressed();
            before = latch.Resolve(poll[^1] == 'd', before);
            got.Add(before ? "d" : "u");
        }
        Assert.Equal(reported, string.Join(' ', got));
    }
}
