using VexaEngine;

namespace Hub.Painting;

/// <summary>Misuse of a painting component, each kind logged once per component so a stroke does not flood the log.</summary>
internal sealed class PaintReports
{
    readonly HashSet<string> said = new(StringComparer.Ordinal);

    internal void Once(Component owner, string kind, string message)
    {
        if (said.Add(kind)) Log.Error($"{owner.GetType().Name} on '{owner.Name}': {message}");
    }

    internal void Forget() => said.Clear();
}
