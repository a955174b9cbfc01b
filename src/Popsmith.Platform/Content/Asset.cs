using Popsmith.Platform.Scenes;

namespace Popsmith.Platform.Content;

/// <summary>
/// A data asset authored outside the code (a level, a catalogue, settings). The game only reads it;
/// scene objects refer to it by reference and it lives as long as the content that loaded it.
/// </summary>
public abstract class Asset : EngineObject
{
}
