/*
 * Plays clips on the silent audio player and checks its record: bounded in length, newest last,
 * unchanged by a muted Play.
 */
using Spindle.Platform.Audio;

namespace Engine.Tests;

public class SilentAudioTests
{
    [Fact]
    public void A_long_silent_run_keeps_only_the_latest_sounds_in_order()
    {
        var audio = new SilentAudio();
        var clips = Enumerable.Range(0, 3).Select(i => new SoundClip("c" + i, new float[8])).ToArray();
        for (int i = 0; i < 1000; i++) audio.Play(clips[i % 3], 1f);
        // The record may be trimmed to as little as half its cap, so the count is checked as a
        // range.
        Assert.InRange(audio.Played.Count, SilentAudio.Kept / 2, SilentAudio.Kept);
        Assert.Equal("c0", audio.Played[^1]);   // 999 % 3
        Assert.Equal(new[] { "c1", "c2", "c0" }, audio.Played.Skip(audio.Played.Count - 3));
        audio.Muted = true;
        audio.Play(clips[1], 1f);
        Assert.Equal("c0", audio.Played[^1]);
    }
}
