using System.Diagnostics;
using Microsoft.Xna.Framework;

// A MonoGame window that draws nothing: the yardstick for the game's start-up time.
// Usage: BareWindow [frames]  (prints the time from process start to the first presented frame)
int frames = args.Length > 0 && int.TryParse(args[0], out int n) && n > 0 ? n : 1;
using var game = new BareGame(frames);
game.Run();

sealed class BareGame : Game
{
    private readonly int frames;
    private int presented;

    public BareGame(int frames)
    {
        this.frames = frames;
        var graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = 960,
            PreferredBackBufferHeight = 540,
            SynchronizeWithVerticalRetrace = true,
        };
        IsFixedTimeStep = false;
        Window.Title = "Bare window";
    }

    protected override void Draw(GameTime gameTime) => GraphicsDevice.Clear(Color.Black);

    protected override void EndDraw()
    {
        base.EndDraw();
        if (presented++ == 0)
        {
            using var p = Process.GetCurrentProcess();
            Console.WriteLine(FormattableString.Invariant($"bare window: first frame presented {(DateTime.Now - p.StartTime).TotalMilliseconds:0} ms after process start"));
        }
        if (presented >= frames) Exit();
    }
}
