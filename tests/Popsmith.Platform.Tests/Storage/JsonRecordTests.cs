/*
 * Pins the JSON text that JsonRecord writes for a record's public fields, and how it reads text
 * back: leniently for missing or unknown keys, strictly for values that do not fit.
 */
using Popsmith.Platform.Storage;

namespace Popsmith.Platform.Tests.Storage;

public sealed class JsonRecordTests
{
    private sealed class Sample
    {
        /// <summary>
        /// Declared out of alphabetical order, so that output sorted by name would fail the test.
        /// </summary>
        public int zeta;
        public int alpha;
        public string name = "";
    }

    [Fact]
    public void Fields_are_written_by_name_in_declaration_order_without_white_space()
    {
        var text = JsonRecord.Write(new Sample { zeta = 3, alpha = -1, name = "a b" });
        Assert.Equal("{\"zeta\":3,\"alpha\":-1,\"name\":\"a b\"}", text);
    }

    [Fact]
    public void Missing_keys_keep_defaults_and_unknown_keys_are_ignored()
    {
        var read = JsonRecord.Read<Sample>("{\"alpha\":7,\"extra\":[1,2,{\"x\":null}]}");
        Assert.Equal(7, read.alpha);
        Assert.Equal(0, read.zeta);
        Assert.Equal("", read.name);
    }

    /// <summary>
    /// A bad value in well-formed JSON is traced to its field: 99999999999, for one, exceeds an
    /// int. The text "null" is valid JSON but yields no record, hence its own message.
    /// </summary>
    [Theory]
    [InlineData("{\"zeta\":\"3\"}", "field 'zeta'")]
    [InlineData("{\"zeta\":3.5}", "field 'zeta'")]
    [InlineData("{\"zeta\":99999999999}", "field 'zeta'")]
    [InlineData("{\"zeta\":null}", "field 'zeta'")]
    [InlineData("{\"zeta\":3", "zeta")]
    [InlineData("{\"zeta\":3} trailing", "the text")]
    [InlineData("garbage", "the text")]
    [InlineData("[1,2]", "the text")]
    [InlineData("null", "no Sample record")]
    public void Unreadable_text_is_refused_naming_where(string text, string where)
    {
        var refused = Assert.Throws<RecordFormatException>(() => JsonRecord.Read<Sample>(text));
        Assert.Contains(where, refused.Message, StringComparison.Ordinal);
    }
}
