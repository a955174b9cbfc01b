using System.Globalization;

namespace Popsmith.Sim;

/// <summary>
/// Names and takes the pictures of a level's stages: "level01-1-menu.png" to "level01-8-result.png", in the
/// order a level passes through them (the toy sliding out, then before the first pop, half popped and all
/// popped).
/// </summary>
internal sealed class ShotBook
{
    private static readonly string[] Stages = ["menu", "materials", "press", "reveal", "unpopped", "popping", "popped", "result"];

    private readonly IPlayHost _host;
    private readonly string _folder;
    private int _level;

    public ShotBook(IPlayHost host, string folder)
    {
        _host = host;
        _folder = folder;
        Directory.CreateDirectory(folder);
    }

    public void StartLevel(int shownLevel) => _level = shownLevel;

    public string PathOf(string stage)
    {
        var index = Array.IndexOf(Stages, stage) + 1;
        return Path.Combine(_folder, string.Create(CultureInfo.InvariantCulture, $"level{_level:00}-{index}-{stage}.png"));
    }

    public void Take(string stage) => _host.SaveShot(PathOf(stage));
}
