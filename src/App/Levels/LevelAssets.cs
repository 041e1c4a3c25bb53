using Spindle.Platform.Audio;
using Spindle.Platform.Rendering;

namespace Spindle.App.Levels;

/// <summary>Sounds and ball skins of the level scenes.</summary>
public static class LevelAssets
{
    private static readonly Lazy<TextureImage[]> Skins = new(() => Enumerable.Range(0, SkinTextures.Count).Select(SkinTextures.Create).ToArray());

    public static TextureImage[] BallSkins() => Skins.Value;

    public static SoundClip BrickBreak => SynthClips.DeathClip;
    public static SoundClip Complete => SynthClips.WinClip;
    public static SoundClip Step => SynthClips.BounceClip;
    public static SoundClip ExtraPoint => SynthClips.PickUpClip;
}
