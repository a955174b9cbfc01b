using System.Globalization;
using System.Numerics;
using Popsmith.Platform.Services;
using Popsmith.Platform.Storage;

namespace Orbane.PlayerStats;

/// <summary>
/// The player's progress for the whole app: the stored level number and the star, money and key counters.
/// One record lives in memory, is loaded from the key-value store before the first member of the class is
/// used, and is written back whole after every change.
/// </summary>
public static class PlayerStatistics
{
    public const string DataKey = "PlayerData";

    /// <summary>
    /// The series under which stored values that could not be read are kept, byte for byte, so a bad load
    /// never destroys them: "PlayerData.unreadable.1", ".2", ... in the order they were found.
    /// </summary>
    public const string UnreadableDataKey = "PlayerData.unreadable";

    /// <summary>How many unreadable values are kept; the oldest is dropped when one more is found.</summary>
    public const int MaxUnreadableKept = 10;

    private const int MaxKeys = 3;

    // The record and its handlers belong to the run, so a second run never sees the first one's progress.
    private static RunRecord Run => EngineServices.Current.Get<RunRecord>();

    /// <summary>The number of keys after each change.</summary>
    public static event Action<int> KeyUpdated
    {
        add
        {
            EnsureLoaded();
            Run.keyUpdated += value;
        }

        remove
        {
            EnsureLoaded();
            Run.keyUpdated = (Run.keyUpdated - value)!;
        }
    }

    /// <summary>The amount added (negative for a removal) and where the money was collected.</summary>
    public static event Action<int, Vector3> MoneyUpdated
    {
        add
        {
            EnsureLoaded();
            Run.moneyUpdated += value;
        }

        remove
        {
            EnsureLoaded();
            Run.moneyUpdated = (Run.moneyUpdated - value)!;
        }
    }

    public static int Level
    {
        get => Record.level;
        private set
        {
            Record.level = value;
            SaveData();
        }
    }

    public static int TotalStars
    {
        get => Record.totalStars;
        private set
        {
            Record.totalStars = value;
            SaveData();
        }
    }

    public static int Money
    {
        get => Record.money;
        private set
        {
            Record.money = value;
            SaveData();
        }
    }

    public static int LastEarned
    {
        get => Record.lastEarned;
        private set
        {
            Record.lastEarned = value;
            SaveData();
        }
    }

    public static int Keys
    {
        get => Record.keys;
        private set
        {
            Record.keys = value;
            SaveData();
        }
    }

    private static Data Record
    {
        get
        {
            EnsureLoaded();
            return Run.data!;
        }
    }

    /// <summary>The level rises by one; at the largest number a level can hold it stays there instead of wrapping round.</summary>
    public static void UpLevel() => Level = Level == int.MaxValue ? int.MaxValue : Level + 1;

    public static void AddKey()
    {
        var next = Keys + 1;
        if (next > MaxKeys)
        {
            return;
        }

        Keys = next;
        Run.keyUpdated(Keys);
        Log.Info("key++ = " + Keys.ToString(CultureInfo.InvariantCulture));
    }

    public static bool RemoveKey()
    {
        if (Keys - 1 < 0)
        {
            return false;
        }

        Keys -= 1;
        Run.keyUpdated(Keys);
        return true;
    }

    public static void AddMoney(int collectedMoney, Vector3 pos)
    {
        Money += collectedMoney;
        LastEarned = collectedMoney;
        Run.moneyUpdated(collectedMoney, pos);
    }

    public static void RemoveMoney(int _money)
    {
        Money -= _money;
        Money = Money < 0 ? 0 : Money;
        Run.moneyUpdated(-_money, Vector3.Zero);
    }

    public static void AddStars(int count) => TotalStars += count;

    public static void ResetStars() => TotalStars = 0;

    /// <summary>Forgets the record in memory, as at the end of the app; the next use loads it again.</summary>
    internal static void Unload() => Run.data = null;

    private static void EnsureLoaded()
    {
        if (Run.data is null)
        {
            Load();
        }
    }

    private static void Load()
    {
        Run.keyUpdated = delegate { };
        Run.moneyUpdated = delegate { };
        Run.data = ReadStored();
        if (Run.data is null)
        {
            Log.Info("NEW GAME STARTED");
            Run.data = new Data();
        }

        // Stored back at once, also unchanged: a text that lacked a field now has it.
        SaveData();
    }

    private static Data? ReadStored()
    {
        var store = KeyValueStore.Shared;
        try
        {
            if (store.HasKey(DataKey) && !store.HoldsText(DataKey))
            {
                throw new RecordFormatException("the stored value is not UTF-8 text");
            }

            var stored = SaveUtil.GetObjectValue<Data>(DataKey);
            stored?.CheckRanges();
            return stored;
        }
        catch (RecordFormatException problem)
        {
            var kept = store.KeepAside(DataKey, UnreadableDataKey, MaxUnreadableKept);
            Log.Warning($"Saved progress under \"{DataKey}\" is not readable ({problem.Message}); it is kept unchanged under \"{kept}\" (the last {MaxUnreadableKept} such are kept) and a new game starts.");
            return null;
        }
    }

    private static void SaveData()
    {
        // The whole record at once, as SaveUtil writes it, but compared with the disk in the same transaction.
        var written = Run.data!;
        var text = JsonRecord.Write(written);
        var held = KeyValueStore.Shared.SetString(DataKey, text, ProgressGuard.Instance);
        if (held != text && ProgressGuard.ReadOrNull(held) is { } further)
        {
            // Another copy of the game on the same data folder got further: play on from there.
            Run.data = further;
            Log.Warning($"Saved progress on disk is further on (stored level {further.level}) than this run's (stored level {written.level}), as another copy of the game played on: the further progress is kept.");
        }
    }

    /// <summary>One run's record in memory and the handlers of its counters.</summary>
    private sealed class RunRecord
    {
        public Data? data;

        // Each starts with an empty handler that no subscriber holds, so neither is ever empty when raised.
        public Action<int> keyUpdated = delegate { };
        public Action<int, Vector3> moneyUpdated = delegate { };
    }

    /// <summary>The saved record; its field names are its keys in storage, in this order.</summary>
    [Serializable]
    public sealed class Data
    {
        public int level;
        public int totalStars;
        public int money;
        public int lastEarned;
        public int keys;

        /// <summary>Refuses values that no change of the record can produce (and that would break the game).</summary>
        internal void CheckRanges()
        {
            if (level < 0)
            {
                throw new RecordFormatException($"field 'level' is {level}, below 0");
            }

            if (keys is < 0 or > MaxKeys)
            {
                throw new RecordFormatException($"field 'keys' is {keys}, outside 0..{MaxKeys}");
            }
        }
    }
}
