using System.Diagnostics;
using Microsoft.Xna.Framework;

// A MonoGame window that draws nothing: the yardstick for the game's start-up time.
// Usage: BareWindow [frames]  (prints the time from process start to the first presented frame)
long mainStamp = Stopwatch.GetTimestamp();
int frames = args.Length > 0 && int.TryParse(args[0], out int n) && n > 0 ? n : 1;
using var game = new BareGame(frames, mainStamp);
game.MadeStamp = Stopwatch.GetTimestamp();
game.Run();

sealed class BareGame : Game
{
    private readonly int frames;
    private readonly long mainStamp;
    private long deviceStamp;
    public long MadeStamp;
    private int presented;

    public BareGame(int frames, long mainStamp)
    {
        this.frames = frames;
        this.mainStamp = mainStamp;
        var graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = 960,
            PreferredBackBufferHeight = 540,
            SynchronizeWithVerticalRetrace = true,
        };
        IsFixedTimeStep = false;
        Window.Title = "Bare window";
    }

    // Only a clock read here; the figure is printed after the first frame, off the measured path.
    protected override void LoadContent() => deviceStamp = Stopwatch.GetTimestamp();

    protected override void Draw(GameTime gameTime) => GraphicsDevice.Clear(Color.Black);

    protected override void EndDraw()
    {
        base.EndDraw();
        if (presented++ == 0)
        {
            long now = Stopwatch.GetTimestamp();
            using var p = Process.GetCurrentProcess();
            double nowMs = (DateTime.Now - p.StartTime).TotalMilliseconds;
            double At(long stamp) => nowMs - Stopwatch.GetElapsedTime(stamp, now).TotalMilliseconds;
            Console.WriteLine(FormattableString.Invariant($"bare window: first frame presented {nowMs:0} ms after process start (main {At(mainStamp):0} ms, game made {At(MadeStamp):0} ms, device ready {At(deviceStamp):0} ms)"));
        }
        if (presented >= frames) Exit();
    }
}
