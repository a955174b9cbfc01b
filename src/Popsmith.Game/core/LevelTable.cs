using Orbane.Core.Levels;
using Popsmith.Platform.Services;

/// <summary>Level catalogues by category.</summary>
[Serializable]
public sealed class LevelTable
{
    public List<Level> _level = [];

    /// <summary>Orders the entries by ascending category; the order within one category is not kept.</summary>
    public void SortByLevelType()
    {
        // Insertion sort: the table is short, and it needs no comparer that pretends equal entries differ.
        for (var i = 1; i < _level.Count; i++)
        {
            var entry = _level[i];
            var j = i - 1;
            while (j >= 0 && _level[j].levelType > entry.levelType)
            {
                _level[j + 1] = _level[j];
                j--;
            }

            _level[j + 1] = entry;
        }
    }

    /// <summary>
    /// The entry of a category, reading the category also as the index at which a sorted table would hold it:
    /// the search starts there and walks towards the side where that category lies. Null, with an error line,
    /// when the entry found has another category.
    /// </summary>
    public Level? GetLevel(Temp levelType)
    {
        var t = (int)levelType;
        var n = _level.Count;
        int i;
        if (t >= n)
        {
            i = n - 1;
        }
        else
        {
            var e = (int)_level[t].levelType;
            if (e == t)
            {
                i = t;
            }
            else if (e > t)
            {
                i = 0;
                for (var j = t; j >= 1; j--)
                {
                    if ((int)_level[j].levelType == t)
                    {
                        i = j;
                        break;
                    }
                }
            }
            else
            {
                i = n - 1;
                for (var j = t; j <= n - 2; j++)
                {
                    if ((int)_level[j].levelType == t)
                    {
                        i = j;
                        break;
                    }
                }
            }
        }

        if (_level[i].levelType == levelType)
        {
            return _level[i];
        }

        Log.Error("No such categorie");
        return null;
    }

    [Serializable]
    public sealed class Level
    {
        public Temp levelType;
        public LevelsData levelData = null!;
    }
}
