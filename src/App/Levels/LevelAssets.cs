using Spindle.Platform.Audio;
using Spindle.Platform.Rendering;

namespace Spindle.App.Levels;

/// <summary>Sounds and ball skins of the level scenes.</summary>
public static class LevelAssets
{
    private static readonly Lazy<TextureImage[]> Skins = new(() => Enumerable.Range(0, SkinTextures.Count).Select(SkinTextures.Create).ToArray());

    /// <summary>Each skin's average colour, worked out when a level first needs it.</summary>
    private static readonly Lazy<Color4>[] SkinColours =
        Enumerable.Range(0, SkinTextures.Count).Select(i => new Lazy<Color4>(() => SkinTextures.AverageColor(BallSkins()[i]))).ToArray();

    public static TextureImage[] BallSkins() => Skins.Value;


    /// <summary>The splat colour of a skin: its average colour, deepened so it shows on white and on the level's colour.</summary>
    public static Color4 SplatColour(int skin)
    {
        var all = SkinColours;
        var c = all[((skin % all.Length) + all.Length) % all.Length].Value;
        return new Color4(c.R * 0.62f, c.G * 0.62f, c.B * 0.62f);
    }

    public static SoundClip BrickBreak => SynthClips.DeathClip;
    public static SoundClip Complete => SynthClips.WinClip;
    public static SoundClip Step => SynthClips.BounceClip;
    public static SoundClip ExtraPoint => SynthClips.PickUpClip;
}
