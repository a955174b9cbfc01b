namespace Popsmith.Sim;

/// <summary>One autoplayed level: the number shown to the player, whether it was won, and how long it took.</summary>
internal readonly record struct LevelOutcome(int Level, bool Won, double SimSeconds, int Frames, string? Problem);
