using System.Diagnostics.CodeAnalysis;

// Content names component classes, their fields, events and methods by text, and saved records are read by
// System.Text.Json's reflection; the trimmer cannot follow either. A trimmed game therefore keeps this
// assembly and the game's whole (TrimmerRootAssembly in src/Popsmith/Popsmith.csproj), so every member the
// reader looks up by name is there; the trimmer's warnings about that reflection say nothing new.
[module: UnconditionalSuppressMessage("Trimming", "IL2026", Scope = "module", Justification = Popsmith.Platform.KeptWhole.Reason)]
[module: UnconditionalSuppressMessage("Trimming", "IL2067", Scope = "module", Justification = Popsmith.Platform.KeptWhole.Reason)]
[module: UnconditionalSuppressMessage("Trimming", "IL2070", Scope = "module", Justification = Popsmith.Platform.KeptWhole.Reason)]
[module: UnconditionalSuppressMessage("Trimming", "IL2072", Scope = "module", Justification = Popsmith.Platform.KeptWhole.Reason)]
[module: UnconditionalSuppressMessage("Trimming", "IL2075", Scope = "module", Justification = Popsmith.Platform.KeptWhole.Reason)]

namespace Popsmith.Platform;

internal static class KeptWhole
{
    public const string Reason = "Popsmith.Platform and Popsmith.Game are trimmer roots, kept whole with every member content can name.";
}
