using Spindle.Platform.Engine;
using Spindle.Platform.Rendering;
using Spindle.Platform.UI;

namespace Spindle.Platform.Host;

/// <summary>The UI and particle systems; both run headless too, so headless runs add them as well.</summary>
public static class PresentationSystems
{
    /// <summary>Adds a <see cref="UISystem"/> and a <see cref="ParticleSystem"/> unless the runtime has them.</summary>
    public static (UISystem Ui, ParticleSystem Particles) Install(Runtime runtime)
    {
        var ui = runtime.GetSystem<UISystem>();
        if (ui is null) runtime.AddSystem(ui = new UISystem());
        var particles = runtime.GetSystem<ParticleSystem>();
        if (particles is null) runtime.AddSystem(particles = new ParticleSystem());
        return (ui, particles);
    }
}
