using System.Runtime.InteropServices;
using Microsoft.Xna.Framework.Audio;
using Relicfall.Engine.Audio.Synth;

namespace Relicfall.Desktop;

/// <summary>
/// Music synthesised as it plays, for <see cref="DesktopAudio"/>: each music voice has a feed, a
/// ring of samples that one worker thread keeps about a second ahead, and the frame loop hands the
/// device a quarter-second buffer from it whenever the device's queue runs low. Whole rendered
/// loops were tens of megabytes for five tracks; a feed is a few hundred kilobytes.
/// </summary>
internal sealed class MusicFeeds : IDisposable
{
    /// <summary>Samples per buffer handed to the device.</summary>
    public const int BufferSamples = 11025;

    // Buffers kept queued on the device: with the ring, about 1.7 s of music made ahead, so a
    // long frame (a scene load) does not starve it.
    private const int QueuedBuffers = 3;
    private const int RingSamples = 44100;

    public sealed class Feed
    {
        internal readonly TrackParams Track;
        internal readonly DynamicSoundEffectInstance Instance;
        internal readonly int LoopSamples;
        internal readonly object Gate = new();
        internal readonly short[] Ring = new short[RingSamples];
        internal long Written, Read;    // under Gate
        internal int Generation;        // under Gate: a restart makes what is being made stale
        internal bool RestartAsked;     // under Gate
        internal MusicStream? Stream;   // the worker's
        internal volatile string? Error;
        internal bool ErrorLogged;      // the frame loop's
        internal bool Loop;             // the frame loop's
        internal long Submitted;        // the frame loop's

        internal Feed(TrackParams track, DynamicSoundEffectInstance instance)
        {
            Track = track;
            Instance = instance;
            LoopSamples = MusicSynth.LoopSampleCount(track);
        }

        public string Name => Track.Name;
    }

    private readonly List<Feed> feeds = new();
    private readonly List<Feed> ready = new();      // made ahead, not playing yet (under feeds' lock)
    private Feed[] snapshot = new Feed[4];
    private readonly AutoResetEvent wake = new(false);
    private readonly Thread worker;
    private volatile bool stopping;
    private readonly short[] made = new short[MusicStream.BlockSamples];   // the worker's
    private readonly byte[] submit = new byte[BufferSamples * 2];          // the frame loop's

    public MusicFeeds()
    {
        // Below the frame loop: the music is made far enough ahead to wait its turn.
        worker = new Thread(Work) { IsBackground = true, Name = "Music", Priority = ThreadPriority.BelowNormal };
        worker.Start();
    }

    public Feed Add(TrackParams track)
    {
        Feed? feed = null;
        lock (feeds)
        {
            int i = ReadyFor(track);
            if (i >= 0) { feed = ready[i]; ready.RemoveAt(i); }
        }
        feed ??= new Feed(track, new DynamicSoundEffectInstance(MusicSynth.SampleRate, AudioChannels.Mono));
        lock (feeds) feeds.Add(feed);
        return feed;
    }

    /// <summary>A feed for the track made ahead, as its scene loads (its ring is ~90 KB, made on
    /// the frame loop): the track's first play in the level (a cave's music starting) takes it.</summary>
    public void Prepare(TrackParams track)
    {
        lock (feeds)
        {
            if (ReadyFor(track) >= 0) return;
            ready.Add(new Feed(track, new DynamicSoundEffectInstance(MusicSynth.SampleRate, AudioChannels.Mono)));
        }
    }

    private int ReadyFor(TrackParams track)
    {
        for (int i = 0; i < ready.Count; i++) if (ReferenceEquals(ready[i].Track, track)) return i;
        return -1;
    }

    public void Remove(Feed feed)
    {
        lock (feeds) feeds.Remove(feed);
    }

    /// <summary>Back to the start of the loop; the device's queue must have been emptied (stopped).</summary>
    public void Restart(Feed feed, bool loop)
    {
        lock (feed.Gate)
        {
            feed.Generation++;
            feed.RestartAsked = true;
            feed.Written = feed.Read = 0;
        }
        feed.Loop = loop;
        feed.Submitted = 0;
        wake.Set();
    }

    /// <summary>Once a frame: tops up the device's queue of every playing feed from its ring.
    /// Returns a feed whose music could not be made, once, or null.</summary>
    public Feed? Update()
    {
        Feed? failed = null;
        bool any = false;
        lock (feeds)
        {
            foreach (var feed in feeds)
            {
                if (feed.Error != null && !feed.ErrorLogged)
                {
                    feed.ErrorLogged = true;
                    failed = feed;
                }
                any |= feed.Instance.State == SoundState.Playing;
            }
        }
        if (!any) return failed;
        // Hands back the buffers the device has played, so the queue's count is current (the game's
        // loop does it too; a host without one relies on this).
        Microsoft.Xna.Framework.FrameworkDispatcher.Update();
        int count;
        lock (feeds)
        {
            count = feeds.Count;
            if (snapshot.Length < count) snapshot = new Feed[count * 2];
            feeds.CopyTo(snapshot);
        }
        for (int f = 0; f < count; f++)
        {
            var feed = snapshot[f];
            if (feed.Error != null || feed.Instance.State != SoundState.Playing) continue;
            while (feed.Instance.PendingBufferCount < QueuedBuffers)
            {
                int want = BufferSamples;
                if (!feed.Loop) want = (int)Math.Min(want, feed.LoopSamples - feed.Submitted);
                if (want <= 0 || !Take(feed, want)) break;
                feed.Instance.SubmitBuffer(submit, 0, want * 2);
                feed.Submitted += want;
                wake.Set();
            }
        }
        Array.Clear(snapshot, 0, count);
        return failed;
    }

    private bool Take(Feed feed, int samples)
    {
        lock (feed.Gate)
        {
            if (feed.Written - feed.Read < samples) return false;
            int at = (int)(feed.Read % RingSamples);
            int first = Math.Min(samples, RingSamples - at);
            MemoryMarshal.AsBytes(feed.Ring.AsSpan(at, first)).CopyTo(submit);
            if (first < samples) MemoryMarshal.AsBytes(feed.Ring.AsSpan(0, samples - first)).CopyTo(submit.AsSpan(first * 2));
            feed.Read += samples;
            return true;
        }
    }

    private void Work()
    {
        var mine = new List<Feed>();
        while (!stopping)
        {
            mine.Clear();
            lock (feeds) mine.AddRange(feeds);
            bool busy = false;
            foreach (var feed in mine) busy |= Fill(feed);
            if (!busy) wake.WaitOne(50);
        }
    }

    /// <summary>Makes one block of the feed's music if its ring has room; true when it did work.</summary>
    private bool Fill(Feed feed)
    {
        if (feed.Error != null) return false;
        int generation;
        bool restart;
        long room;
        lock (feed.Gate)
        {
            generation = feed.Generation;
            restart = feed.RestartAsked;
            feed.RestartAsked = false;
            room = RingSamples - (feed.Written - feed.Read);
        }
        try
        {
            if (feed.Stream == null) feed.Stream = new MusicStream(feed.Track);
            else if (restart) feed.Stream.Restart();
            if (room < made.Length) return restart;
            feed.Stream.Read(made);
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or ArithmeticException or IndexOutOfRangeException)
        {
            feed.Error = e.Message;
            return false;
        }
        lock (feed.Gate)
        {
            // Played again while this block was made: it belongs to the old start.
            if (generation != feed.Generation) return true;
            int at = (int)(feed.Written % RingSamples);
            int first = Math.Min(made.Length, RingSamples - at);
            made.AsSpan(0, first).CopyTo(feed.Ring.AsSpan(at));
            made.AsSpan(first).CopyTo(feed.Ring);
            feed.Written += made.Length;
        }
        return true;
    }

    /// <summary>Stops the worker. It is not waited for: a block it is making (the first one of a
    /// track takes a good tenth of a second) only ever lands in a ring nobody reads any more, and
    /// waiting held up the end of a run that had just started a track.</summary>
    public void Dispose()
    {
        stopping = true;
        wake.Set();
        lock (feeds)
        {
            feeds.Clear();
            foreach (var f in ready) f.Instance.Dispose();
            ready.Clear();
        }
    }
}
