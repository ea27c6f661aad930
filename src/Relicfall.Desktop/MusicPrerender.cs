using Relicfall.Engine.Audio;
using Relicfall.Engine.Audio.Synth;
using Relicfall.Engine.Diagnostics;

namespace Relicfall.Desktop;

/// <summary>
/// Music loops take a good fraction of a second each to synthesise, too long to hold up the first
/// frame. A scene that names a track gets at once a clip of the right length whose samples come
/// later: the render starts when the track is first played, or when the first frame is on screen
/// (<see cref="RenderRest"/>), on a thread of its own, and <see cref="DesktopAudio"/> starts the
/// sound as soon as it is ready. A track finished before anyone asks is handed out whole, and one
/// whose file can't be read is rendered there and then, so its error surfaces where the plain
/// loader's would.
/// </summary>
public static class MusicPrerender
{
    public const string Extension = ".track";

    private static readonly object Gate = new();
    private static readonly SemaphoreSlim RenderTurn = new(1, 1);

    /// <summary>Turns a rendered track into what the sound backend plays (on the render's thread),
    /// or null to keep the samples; set by the backend once it has a device.</summary>
    public static Func<AudioClip, object?>? Prepare { get; set; }
    private static List<Track> current = new();

    /// <summary>One track of <c>music/</c>: its render (once started) and the clip handed out for it.</summary>
    public sealed class Track
    {
        private readonly string path;
        private readonly Func<string, AudioClip?> inner;
        private readonly object gate = new();
        private Task<AudioClip?>? render;
        private AudioClip? handedOut;

        internal Track(string name, string path, Func<string, AudioClip?> inner)
        {
            Name = name;
            this.path = path;
            this.inner = inner;
        }

        public string Name { get; }

        /// <summary>The track as read from its file, once its clip has been handed out; null when
        /// the file could not be read (its clip then carries the error or the samples).</summary>
        public TrackParams? Params { get; private set; }

        /// <summary>True once the render has ended, well or not.</summary>
        public bool IsRendered
        {
            get { lock (gate) return render is { IsCompleted: true }; }
        }

        /// <summary>The render of the track, started now if it had not been.</summary>
        public Task<AudioClip?> Render()
        {
            lock (gate)
            {
                return render ??= Task.Factory.StartNew(() =>
                {
                    // Music is never worth a dropped frame: let the frame loop have the processor first.
                    try { Thread.CurrentThread.Priority = ThreadPriority.BelowNormal; } catch (PlatformNotSupportedException) { }
                    // One track at a time: each needs megabytes while it renders, and five at once
                    // would set the program's peak memory for the whole run.
                    RenderTurn.Wait();
                    try
                    {
                        var clip = inner(Name);
                        StartupMarks.Mark($"music {Name} rendered");
                        // Made into the device's sound here too, off the frame; then the samples can
                        // go, so a track is held once (by the device), not twice.
                        if (clip is { Samples: not null } && Prepare is { } prepare && prepare(clip) is { } made)
                        {
                            clip = new AudioClip(clip.Name, clip.Length) { BackendData = made };
                            // The render left megabytes of buffers behind: collect them (in the
                            // background, the frame loop goes on) before the next track needs as much.
                            GC.Collect(2, GCCollectionMode.Forced, blocking: false);
                        }
                        return clip;
                    }
                    finally { RenderTurn.Release(); }
                }, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
            }
        }

        /// <summary>The samples once rendered; null while the render runs (it is started if it was not).
        /// A failed render throws its error.</summary>
        public AudioClip? Finished()
        {
            var task = Render();
            return task.IsCompleted ? task.GetAwaiter().GetResult() : null;
        }

        internal AudioClip? Clip()
        {
            lock (gate)
            {
                if (handedOut != null) return handedOut;
                if (render is { IsCompleted: true } done) return handedOut = done.GetAwaiter().GetResult();
            }
            TrackParams track;
            try
            {
                track = TrackFile.Load(path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or Engine.Content.ContentException)
            {
                // A broken file: render it here, so it fails exactly as the plain loader would.
                var clip = Render().GetAwaiter().GetResult();
                lock (gate) return handedOut ??= clip;
            }
            float length = (float)((double)MusicSynth.LoopSampleCount(track) / MusicSynth.SampleRate);
            lock (gate)
            {
                Params ??= track;
                return handedOut ??= new AudioClip(Name, length, payload: this);
            }
        }
    }

    /// <summary>Puts a loader in front of the sounds' own that hands out the tracks of <c>music/</c>
    /// as described above. Returns the number of tracks.</summary>
    public static int Start(AudioClips sounds, string contentRoot, DevLog log)
    {
        var inner = sounds.Loader;
        var folder = Path.Combine(contentRoot, Engine.Content.ContentPaths.MusicFolder);
        if (inner == null || !Directory.Exists(folder)) return 0;
        var tracks = new Dictionary<string, Track>(StringComparer.Ordinal);
        foreach (var path in Directory.GetFiles(folder, "*" + Extension).Order(StringComparer.Ordinal))
        {
            var name = Path.GetFileNameWithoutExtension(path);
            tracks[name] = new Track(name, path, inner);
        }
        if (tracks.Count == 0) return 0;
        lock (Gate) current = tracks.Values.ToList();
        sounds.Loader = name => tracks.TryGetValue(name, out var track) ? track.Clip() : inner(name);
        log.Line($"Rendering {tracks.Count} music track(s) in the background");
        return tracks.Count;
    }

    /// <summary>Starts the render of every track not started yet; the host calls it once the first
    /// frame is on screen.</summary>
    public static void RenderRest()
    {
        List<Track> tracks;
        lock (Gate) tracks = current;
        foreach (var t in tracks) t.Render();
    }
}
