using Spindle.Platform.Audio;
using Spindle.Platform.Rendering;

namespace Spindle.App.Levels;

/// <summary>Sounds and ball skins of the level scenes.</summary>
public static class LevelAssets
{
    public const int SkinCount = 6;

    public static TextureImage[] BallSkins() => Array.Empty<TextureImage>();

    public static SoundClip? BrickBreak => null;
    public static SoundClip? Complete => null;
    public static SoundClip? Step => null;
    public static SoundClip? ExtraPoint => null;
}
