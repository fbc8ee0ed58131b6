namespace Quarry.ContentTool;

/// <summary>
/// One command of the content tool (<c>quarry-content NAME [args]</c>). Commands are found by reflection,
/// so a new generator is a new class in its own folder and nothing else changes.
/// </summary>
public interface IContentCommand
{
    /// <summary>The word typed after the tool's name, e.g. "icons".</summary>
    string Name { get; }

    /// <summary>One line for the usage listing.</summary>
    string Summary { get; }

    /// <summary>Runs the command; returns the process exit code (0 ok, 2 bad arguments, 1 failure).</summary>
    int Run(string[] args, ToolContext context);
}
