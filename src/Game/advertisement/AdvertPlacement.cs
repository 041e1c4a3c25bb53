using Spindle.Platform.Engine;

namespace Qorv.advertisement;

/// <summary>A named placement holding an ordered list of ad units (vendor controllers).</summary>
public class AdvertPlacement
{
    public const string TAG = "AdvertPlacement adver";

    public virtual bool isLoaded => throw new NotImplementedException();
    public bool load(SceneObject? host, AdvertListener? listener) => throw new NotImplementedException();
    public bool loadAndShow(SceneObject? host, AdvertListener? listener) => throw new NotImplementedException();
    public virtual bool show(SceneObject? host, AdvertListener? listener) => throw new NotImplementedException();
    public virtual bool close() => throw new NotImplementedException();
}
