/*
 * Checks generated pictures and music by measurable traits instead of stored reference files.
 * Images are judged by their alpha values; the music by its length, peak and loop point, and then
 * by the header fields of its encoded wave file.
 */
using Spindle.Platform.Audio;
using Spindle.Platform.Rendering;
using Spindle.Platform.UI;

namespace Rendering.Tests;

public class PaintedImagesTests
{
    /// <summary>
    /// Pixels are stored row by row with four bytes each, alpha last.
    /// </summary>
    private static byte Alpha(TextureImage img, int x, int y) => img.Pixels[(y * img.Width + x) * 4 + 3];

    [Fact]
    public void Ball_images_are_round_with_soft_edges_and_icons_have_transparent_corners()
    {
        var ball = SkinTextures.BallImage(1, 64);
        Assert.Equal(0, Alpha(ball, 0, 0));
        Assert.Equal(255, Alpha(ball, 32, 32));
        // anti-aliased rim: some pixels partly covered
        Assert.True(Enumerable.Range(0, 64 * 64).Count(i => ball.Pixels[i * 4 + 3] is > 0 and < 255) > 50);
        foreach (var icon in new[] { Icons.Gem, Icons.Lock, Icons.Check, Icons.SoundOn, Icons.SoundOff, Icons.Star })
        {
            Assert.Equal(0, Alpha(icon, 0, 0));
            // More than a tenth of the pixels must be nearly opaque, so an icon that was hardly
            // drawn fails.
            Assert.True(Enumerable.Range(0, icon.Width * icon.Height).Count(i => icon.Pixels[i * 4 + 3] > 200) > icon.Width * icon.Height / 10,
                $"{icon.Name} is nearly empty");
        }
    }

    [Fact]
    public void The_music_loops_without_a_click_and_its_wave_file_holds_every_sample()
    {
        var music = SynthClips.MusicClip;
        // Seconds per bar at four beats to the bar; 120 beats per minute, for example, would give
        // 2 seconds.
        float bar = 4 * 60f / SynthClips.MusicBeatsPerMinute;
        Assert.InRange(music.Duration, SynthClips.MusicBars * bar - 0.01f, SynthClips.MusicBars * bar + 0.01f);
        // The lower bound rejects near silence, the upper one keeps the peak below full scale.
        Assert.InRange(music.Samples.Max(MathF.Abs), 0.15f, 0.95f);
        // the loop point: the end runs into the start without a jump
        Assert.True(MathF.Abs(music.Samples[^1] - music.Samples[0]) < 0.05f);

        var wav = WaveFile.Encode(music);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(wav, 0, 4));
        // The RIFF size leaves out the first 8 bytes, the tag and the size field itself.
        Assert.Equal(wav.Length - 8, BitConverter.ToInt32(wav, 4));
        Assert.Equal(music.SampleRate, BitConverter.ToInt32(wav, 24));
        // Two bytes per sample: the data length must cover them all.
        Assert.Equal(2 * music.Samples.Length, BitConverter.ToInt32(wav, 40));
    }
}
