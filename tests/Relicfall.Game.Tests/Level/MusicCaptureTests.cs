/*
 * Keeps a named slot for a cross-fade check on recorded sound; the Skip reason makes the test
 * runner list it as skipped, and its empty body is not run.
 */
namespace Relicfall.Game.Tests.Level;

/// <summary>The cross-fade as heard: real audio through the desktop's sound backend.</summary>
public class MusicCaptureTests
{
    [Fact(Skip = "Not written yet: needs a child process that runs the music player on the desktop " +
        "audio backend with OpenAL Soft's wave-file driver (ALSOFT_DRIVERS=wave and a config naming " +
        "the output file, set before OpenAL loads), playing two tones and cross-fading them; the test " +
        "then checks in the WAV that the first tone falls while the second rises.")]
    public void ACrossFadeIsAudibleInTheCapturedSound()
    {
    }
}
