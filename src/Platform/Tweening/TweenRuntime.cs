using Spindle.Platform.Engine;

namespace Spindle.Platform.Tweening;

public static class TweenRuntime
{
    /// <summary>The runtime's tween system, registered by the host.</summary>
    /// <exception cref="InvalidOperationException">The runtime has none.</exception>
    public static TweenSystem Tweening(this Runtime runtime) =>
        runtime.GetSystem<TweenSystem>() ?? throw new InvalidOperationException("the runtime has no tween system (the host registers one)");
}
