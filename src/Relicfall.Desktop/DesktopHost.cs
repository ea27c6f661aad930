using System.Globalization;
using System.Numerics;
using Microsoft.Xna.Framework.Graphics;
using Relicfall.Engine;
using Relicfall.Engine.Diagnostics;
using Relicfall.Engine.Hosting;
using Relicfall.Engine.Input;
using Relicfall.Engine.Storage;
using Relicfall.Engine.Content;
using Relicfall.Game;

namespace Relicfall.Desktop;

/// <summary>
/// One run of the game in the window: the engine's runtime, the devices feeding it (or a replay),
/// the renderer, and the frame in the engine's order — input and update, draw, GUI pass, end of
/// frame. Also the developer extras: recording, screenshots and frame figures.
/// </summary>
public sealed class DesktopHost : IDisposable
{
    public const float RecordedFrameTime = 1f / 60f;

    private readonly HostOptions options;
    private readonly DevLog log;
    private readonly DesktopInput devices;
    private readonly ReplayRecorder? recorder;
    private readonly ReplayPlayer? player;
    private readonly ReplayChain? chain;
    private readonly Renderer renderer;
    private readonly DesktopAudio audio;
    private readonly FrameBench? bench;
    private readonly Action<bool> deliverPause;
    private readonly float? fixedFrameTime;
    private bool frameOpen;
    private bool focused = true;
    private bool? pendingPause;
    private bool replayEndLogged;
    private bool shutDown;
    private int framesDrawn;
    private Vector3? playerStart;

    public DesktopHost(GraphicsDevice device, HostOptions options, StartSetup setup, DevLog log)
    {
        this.options = options;
        this.log = log;
        int seed = setup.Replay?.Seed ?? options.Seed ?? Environment.TickCount;
        // The textures go up while the first frames may still be playing ahead on the worker; the
        // runtime is made once they are done, so the two never run side by side.
        var ready = setup.Work.WaitForPictures();
        StartupMarks.Mark("pictures waited for");
        DesktopDefaults.FirstRun(log);
        devices = new DesktopInput(log);
        renderer = new Renderer(device, ready.Art, ready.Atlas, log);
        StartupMarks.Mark("renderer made (textures uploaded)");
        if (!setup.Work.PlayedAhead)
        {
            // Waiting for the first frames anyway: the first draw is prepared meanwhile.
            renderer.Prime();
            StartupMarks.Mark("shaders primed");
        }
        setup.Work.Wait();
        StartupMarks.Mark("start-up work waited for");
        Runtime = new Runtime(new RuntimeOptions { Seed = seed, Log = log, Scenes = ready.Content, Identity = GameSetup.Identity, DataDirectory = setup.DataDirectory, IsEditor = options.Editor });
        GameSetup.Prepare(Runtime, ready.Content);
        Relicfall.Game.Diagnostics.DebugView.Of(Runtime).Shown = options.Debug;
        Runtime.AddSystem(new SettingsFlush(setup.Settings));
        StartupMarks.Mark("runtime prepared");
        var ui = Engine.UI.UiSystem.Of(Runtime);
        ui.ScreenSize = new Vector2(PixelScreen.VirtualWidth, PixelScreen.VirtualHeight);
        if (renderer.TextMeasurer is { } measurer) ui.TextMeasurer = measurer;
        audio = ready.Audio;
        Engine.Audio.AudioSystem.Of(Runtime).Backend = audio;
        deliverPause = Runtime.NotifyApplicationPause;

        if (setup.Chain is { Count: > 1 } replays)
        {
            chain = new ReplayChain(Runtime, replays, devices);
            Runtime.Input.Backend = chain;
            fixedFrameTime = replays[0].FrameTime;
            log.Line($"Replaying {replays.Count} replays as one run, from scene {replays[0].Scene}");
        }
        else if (setup.Replay is { } replay)
        {
            player = new ReplayPlayer(replay, devices);
            Runtime.Input.Backend = player;
            fixedFrameTime = replay.FrameTime;
            log.Line(string.Create(CultureInfo.InvariantCulture, $"Replaying {options.ReplayFile}: {replay.FrameCount} frames of {replay.FrameTime:0.######} s, seed {replay.Seed}, scene {replay.Scene}"));
        }
        else if (options.RecordFile != null)
        {
            fixedFrameTime = RecordedFrameTime;
            recorder = new ReplayRecorder(devices, seed, RecordedFrameTime, ready.Scene ?? "none");
            Runtime.Input.Backend = recorder;
            log.Line($"Recording input into {options.RecordFile} (seed {seed})");
        }
        else
        {
            Runtime.Input.Backend = devices;
        }
        if (options.BenchFrames != null) bench = new FrameBench();

        if (ready.Scene is { } scene)
        {
            if (!Runtime.LoadSceneNow(scene))
            {
                log.Error($"Starting scene \"{scene}\" could not be loaded; the screen stays empty.");
                renderer.Notice = $"The scene \"{scene}\" could not be loaded: see log.txt in {setup.DataDirectory}.";
            }
        }
        else renderer.Notice = ready.Notice ?? "There is no scene to start.";
        StartupMarks.Mark("first scene loaded");
    }

    public Runtime Runtime { get; }
    public Renderer Renderer => renderer;

    /// <summary>True once the run asked to end (the game quit, the frame count was reached, the replay ended).</summary>
    public bool ShouldExit { get; private set; }

    /// <summary>Something the command line asked for could not be done (the screenshot could not be
    /// saved): the program ends with a failure code.</summary>
    public bool Failed { get; private set; }

    /// <summary>The window gained or lost focus. The game hears of it just before the next frame, so a
    /// recording can place it exactly; a replay plays the recorded focus changes instead.</summary>
    public void FocusChanged(bool hasFocus)
    {
        if (hasFocus == focused) return;
        focused = hasFocus;
        devices.Focused = hasFocus;
        if (ReplayPlaying) return;
        pendingPause = !hasFocus;
    }

    /// <summary>The stored scaling: fill the window rather than the largest whole scale.</summary>
    public bool FillWindow { set => renderer.FillWindow = value; }

    public void WindowResized(int width, int height)
    {
        renderer.UpdateScreen(width, height);
        devices.Screen = renderer.Screen;
    }

    /// <summary>Input, start hooks, fixed steps, frame hooks, destruction and scene loads.</summary>
    public void Update(double realSeconds)
    {
        if (frameOpen) CloseFrame();      // the last frame was never drawn (minimised window)
        if (ReplayPlaying)
        {
            player?.DeliverPauses(deliverPause);
            chain?.DeliverPauses(deliverPause);
        }
        else if (pendingPause is bool p)
        {
            pendingPause = null;
            recorder?.NotePause(p);
            Runtime.NotifyApplicationPause(p);
        }
        float dt = fixedFrameTime ?? (float)realSeconds;
        audio.Update();
        Runtime.Update(dt);
        DesktopDefaults.Touched(devices.HasTouchScreen && !ReplayPlaying, Runtime.Input.TouchCount);
        if (framesDrawn == 0) StartupMarks.Mark("first update done");
        frameOpen = true;
        if (Runtime.App.QuitRequested) ShouldExit = true;
    }

    /// <summary>Draw, GUI pass, end of frame.</summary>
    public void Draw()
    {
        if (!frameOpen) return;
        bench?.BeginDraw();
        renderer.DrawWorld(Runtime);
        Runtime.GuiPass();
        renderer.DrawInterface(Runtime);
        renderer.Present();
        bench?.EndDraw();
        if (framesDrawn == 0) StartupMarks.Mark("first draw done");
        CloseFrame();
        framesDrawn++;
        AfterFrame();
    }

    /// <summary>The frame is on screen.</summary>
    public void Presented()
    {
        bench?.FramePresented();
    }

    private void CloseFrame()
    {
        frameOpen = false;
        Runtime.EndFrame();
    }

    private void AfterFrame()
    {
        if (framesDrawn == 1) playerStart = PlayerPosition();
        if (ShouldExit) return;
        if (ReplayEnded && !replayEndLogged)
        {
            replayEndLogged = true;
            if (chain != null)
                log.Line($"Replay chain {(chain.PlayedAll ? "played all" : "broke after")} {chain.Index + 1} of {chain.Replays.Count} replays in {chain.Frame} frames; the run ended in scene {Runtime.SceneName ?? "none"}");
            else
                log.Line($"Replay finished after {player!.Frame} frames");
            LogPlayerMoved();
            LogPlayerEnded();
            if (!options.ReplayStay)
            {
                Finish();
                return;
            }
        }
        if (options.QuitAfterFrames is int n && framesDrawn >= n) Finish();
    }

    /// <summary>The end of a run the command line bounded: its picture, its figures, then quit.</summary>
    private void Finish()
    {
        if (options.ScreenshotFile is { } file)
        {
            try
            {
                Screenshot.Save(renderer.Target, file);
                log.Line($"Screenshot saved to {file}");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
            {
                log.Error($"Couldn't save the screenshot {file}: {e.Message}");
                Failed = true;
            }
        }
        if ((player == null && chain == null) || !replayEndLogged) LogPlayerMoved();
        bench?.Report(log);
        ShouldExit = true;
    }

    private bool ReplayPlaying => (player != null && !player.Finished) || (chain != null && !chain.Finished);

    // A chain has ended once the run has settled in the scene its road leads to.
    private bool ReplayEnded => (player != null && player.Finished) || (chain != null && chain.Settled);

    private Vector3? PlayerPosition() => Runtime.FindWithTag(Relicfall.Game.Tags.Player)?.Transform.Position;

    private void LogPlayerEnded()
    {
        string scene = Runtime.SceneName ?? "none";
        if (PlayerPosition() is { } p)
            log.Line(string.Create(CultureInfo.InvariantCulture, $"Explorer ended at ({p.X:0.###}, {p.Y:0.###}) in scene {scene}"));
        else
            log.Line($"Explorer ended nowhere: scene {scene} has no explorer");
    }

    private void LogPlayerMoved()
    {
        if (playerStart is not { } a || PlayerPosition() is not { } b) return;
        float d = Vector2.Distance(new Vector2(a.X, a.Y), new Vector2(b.X, b.Y));
        log.Line(string.Create(CultureInfo.InvariantCulture,
            $"Player moved {d:0.###} units: ({a.X:0.###}, {a.Y:0.###}) -> ({b.X:0.###}, {b.Y:0.###}) in {framesDrawn} frames"));
    }

    /// <summary>Saves the recording and lets go of the engine; safe to call more than once.</summary>
    public void Shutdown()
    {
        if (shutDown) return;
        shutDown = true;
        if (recorder != null && options.RecordFile != null)
        {
            try
            {
                var replay = recorder.Replay;
                replay.Save(options.RecordFile);
                log.Line($"Recorded {replay.FrameCount} frames into {options.RecordFile}");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                log.Error($"Couldn't save the recording {options.RecordFile}: {e.Message}");
            }
        }
        Runtime.Dispose();
        audio.Dispose();
    }

    public void Dispose()
    {
        Shutdown();
        renderer.Dispose();
    }
}

/// <summary>What the program starts with: the work made while the window opens (content, first
/// scene, pictures, sound), the data directory, a replay.</summary>
public sealed record StartSetup(StartupWork Work, string DataDirectory, Replay? Replay, SettingsStore Settings, IReadOnlyList<Replay>? Chain = null);
