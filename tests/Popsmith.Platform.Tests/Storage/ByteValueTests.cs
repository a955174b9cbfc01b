/*
 * Checks byte values in the key-value store: they must come back exactly, share their keys with
 * text values, and reach the file without a copy of a large value being made. Several tests run
 * against both the file and an in-memory store. For the file, CloseShared followed by Shared plays
 * the part of a restart, so later reads show what was really saved. The allocation tests warm the
 * store up first and then compare the thread's allocation counter before and after a write.
 */
using Popsmith.Platform.Storage;

namespace Popsmith.Platform.Tests.Storage;

public sealed class ByteValueTests : IDisposable
{
    private readonly TempDataFolder _folder = new("bytes", made: true);

    public void Dispose() => _folder.Dispose();

    private string DatabasePath => _folder.File(KeyValueStore.FileName);

    /// <summary>
    /// Each byte is the low byte of i * 31 + seed, so Bytes(3, 1) gives 1, 32, 63. Neighbouring
    /// bytes differ, which makes a shifted or shortened value show up.
    /// </summary>
    private static byte[] Bytes(int length, int seed)
    {
        var bytes = new byte[length];
        for (var i = 0; i < bytes.Length; i++)
        {
            bytes[i] = (byte)((i * 31) + seed);
        }

        return bytes;
    }

    public static TheoryData<bool> Backings => new() { true, false };

    [Theory]
    [MemberData(nameof(Backings))]
    public void Bytes_written_from_a_reused_buffer_read_back_as_written_beside_the_text_values(bool inFile)
    {
        var store = inFile ? KeyValueStore.Shared : KeyValueStore.InMemory();
        var buffer = Bytes(70_000, 1);
        store.SetBytes("picture.0", buffer.AsSpan(0, 50_000));
        // Overwrites the buffer after the write: a store that still leaned on the caller's memory
        // would now return 0xEE for picture.0.
        Array.Fill(buffer, (byte)0xEE);
        store.SetBytes("picture.1", buffer.AsSpan(0, 3));
        store.SetString("count", "2");

        // The expected bytes are built afresh because the buffer no longer holds the pattern.
        Assert.Equal(Bytes(70_000, 1)[..50_000], store.GetBytes("picture.0"));
        Assert.Equal(new byte[] { 0xEE, 0xEE, 0xEE }, store.GetBytes("picture.1"));
        Assert.True(store.HasKey("picture.0"));
        // HasKey answers for either kind of value, while HoldsText and GetString treat these bytes
        // as no text, so the caller's fallback comes back.
        Assert.False(store.HoldsText("picture.0"));
        Assert.Equal("none", store.GetString("picture.0", "none"));
        Assert.Null(store.GetBytes("count"));
        Assert.Null(store.GetBytes("missing"));
        Assert.Contains("picture.1", store.AllKeys());
        if (inFile)
        {
            KeyValueStore.CloseShared();
            var reopened = KeyValueStore.Shared;
            Assert.Equal(Bytes(70_000, 1)[..50_000], reopened.GetBytes("picture.0"));
            Assert.Equal("2", reopened.GetString("count"));
        }

        Assert.Equal(0, _folder.Warnings);
    }

    [Theory]
    [MemberData(nameof(Backings))]
    public void A_text_write_replaces_bytes_and_a_byte_write_replaces_text_and_a_delete_removes_either(bool inFile)
    {
        var store = inFile ? KeyValueStore.Shared : KeyValueStore.InMemory();
        store.SetBytes("a", [1, 2]);
        store.SetString("a", "text now");
        store.SetString("b", "text before");
        store.SetBytes("b", [3]);
        store.SetBytes("c", [4]);
        store.DeleteKey("c");
        // Only the file can be reopened; a new in-memory store would start without these values.
        if (inFile)
        {
            KeyValueStore.CloseShared();
            store = KeyValueStore.Shared;
        }

        Assert.Equal("text now", store.GetString("a"));
        Assert.Null(store.GetBytes("a"));
        // The single byte 3 would be valid UTF-8, yet a value set with SetBytes is still not
        // handed out as text.
        Assert.Equal("", store.GetString("b"));
        Assert.Equal(new byte[] { 3 }, store.GetBytes("b"));
        Assert.False(store.HasKey("c"));
        // KeepAside finds nothing to copy under a key set with SetBytes and returns null, as it
        // does for a missing key.
        Assert.Null(store.KeepAside("b", "b.kept", 2));
    }

    [Fact]
    public void Writing_a_picture_to_the_file_makes_no_copy_of_it()
    {
        var store = KeyValueStore.Shared;
        var picture = Bytes(200_000, 7);
        // A small first write takes the one-time costs of opening and preparing, which would
        // otherwise count against the large one.
        store.SetBytes("warm", picture.AsSpan(0, 10));

        // The counter covers the current thread only, so tests running on other threads do not
        // disturb the difference.
        var before = GC.GetAllocatedBytesForCurrentThread();
        store.SetBytes("picture", picture);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // The command and the blob's handle only: a copy of the value would be 200 KB.
        Assert.InRange(allocated, 0, 8_000);
        Assert.Equal(picture, store.GetBytes("picture"));
    }

    /// <summary>
    /// What one kind of write costs once warm, fewest of three rounds (each level saves several times): a
    /// transaction object per write, with its own two commands, was 600-2,000 B more.
    /// </summary>
    [Theory]
    [InlineData("text", 1_200)]
    [InlineData("bytes", 1_600)]
    [InlineData("text over bytes", 3_200)]
    public void A_warm_write_allocates_little_beyond_its_value(string kind, int most)
    {
        var store = KeyValueStore.Shared;
        var picture = Bytes(4_000, 3);
        const string Value = "{\"level\":12,\"coins\":40}";
        void Write()
        {
            switch (kind)
            {
                case "text":
                    store.SetString("record", Value);
                    break;
                case "bytes":
                    store.SetBytes("picture", picture);
                    break;
                // Both writes go to one key, so each warm round replaces the text left by the
                // round before and then replaces the bytes again. That is why this case has the
                // highest limit.
                default:
                    store.SetBytes("both", picture);
                    store.SetString("both", Value);
                    break;
            }
        }

        for (var i = 0; i < 4; i++)
        {
            Write();
        }

        // Starts at the largest long so that the first round replaces it. Taking the minimum drops
        // allocations that occur only in some rounds.
        var fewest = long.MaxValue;
        for (var round = 0; round < 3; round++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            Write();
            fewest = Math.Min(fewest, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        Assert.True(fewest <= most, $"a {kind} write allocated {fewest} B");
        // Reopens the store to show that the cheap writes did reach the file.
        KeyValueStore.CloseShared();
        var reopened = KeyValueStore.Shared;
        if (kind == "bytes")
        {
            Assert.Equal(picture, reopened.GetBytes("picture"));
        }
        else
        {
            Assert.Equal(Value, reopened.GetString(kind == "text" ? "record" : "both"));
        }
    }

    [Fact]
    public void A_save_from_before_byte_values_opens_reads_and_takes_bytes()
    {
        // Puts the row in with plain SQL before the store first opens the file, so the store must
        // accept bytes in a database it did not create.
        using (var connection = RawStore.OpenWithTable(DatabasePath))
        {
            RawStore.Execute(connection, "INSERT INTO entries VALUES ('PlayerData', '{\"level\":3}');");
        }

        var store = KeyValueStore.Shared;
        Assert.Equal("{\"level\":3}", store.GetString("PlayerData"));
        store.SetBytes("picture", [9, 8, 7]);
        KeyValueStore.CloseShared();
        Assert.Equal(new byte[] { 9, 8, 7 }, KeyValueStore.Shared.GetBytes("picture"));
        Assert.Equal(0, _folder.Warnings);
    }
}
