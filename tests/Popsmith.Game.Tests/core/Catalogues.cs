/*
 * Builds levels and catalogues that tests can tell apart by name: Levels numbers them from zero
 * after a prefix, and Catalogue puts two such arrays into the authored fields of a LevelsData.
 */
using Orbane.Core.Levels;
using Popsmith.Platform.Scenes;

namespace Popsmith.Game.Tests.Core;

/// <summary>Levels and catalogues built in code; each level's mould halves are named after the level.</summary>
internal static class Catalogues
{
    public static LevelsSetting Level(string name)
    {
        var level = new LevelsSetting { Name = name };
        // FlowScene.BuiltLevel cuts this exact "top " off to get the level's name back.
        level._formTop = GameObject.CreateDetached("top " + name);
        level._formBottom = GameObject.CreateDetached("bottom " + name);
        level._popIt = GameObject.CreateDetached("pop-it " + name);
        return level;
    }

    public static LevelsSetting[] Levels(string prefix, int count)
    {
        var levels = new LevelsSetting[count];
        for (var i = 0; i < count; i++)
        {
            levels[i] = Level(prefix + i);
        }

        return levels;
    }

    public static LevelsData Catalogue(LevelsSetting[] levels, LevelsSetting[] pool) =>
        new LevelsData().Set("_levels", levels).Set("_randomPool", pool);
}
