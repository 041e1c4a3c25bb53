/*
 * Reads the references recorded in the assembly that holds ConfigCheck, requiring Spindle.Game
 * among them and refusing three others by exact name.
 */
using Spindle.Tools.Check;

namespace Tools.Tests;

public class ToolsAssemblyTests
{
    [Fact]
    public void The_tools_call_neither_the_window_nor_the_physics_library_nor_the_app()
    {
        var used = typeof(ConfigCheck).Assembly.GetReferencedAssemblies().Select(a => a.Name).ToList();
        Assert.Contains("Spindle.Game", used);
        foreach (var name in new[] { "Raylib-cs", "Jitter2", "spindle" })
            Assert.DoesNotContain(name, used);
    }
}
