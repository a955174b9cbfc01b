namespace Popsmith.Sim;

/// <summary>One autoplayed level: the number shown to the player, whether it was won, and how long it took.</summary>
internal readonly record struct LevelOutcome(int Level, bool Won, double SimSeconds, int Frames, string? Problem, MakingFigures Making);

/// <summary>
/// The materials stage in figures: taps made, taps that sent a piece, pieces that ended outside both the cavity
/// and their cup, and the cavity's covered share when the press shut (-1 when the stage never ended).
/// </summary>
internal readonly record struct MakingFigures(int Taps, int Answered, int Spilled, float Coverage);
