/*
 * Declares a component with content rules and checks that breaking one is reported at the right
 * file, object and field. Gauge states its simple rules as attributes on private fields and the
 * rest in CheckContent, which reports through the context it is given. ContentCheck.Run applies
 * both kinds to scenes written by the tests. A last group of cases covers files whose bytes fail
 * before there are any objects to check.
 */
using Popsmith.Platform.Content;
using Popsmith.Platform.Scenes;

namespace Popsmith.Platform.Tests.Content;

/// <summary>A component that declares every kind of rule content is checked against.</summary>
public sealed class Gauge : Behaviour, IContentCheck
{
    [Required]
    private Transform? _needle = null;

    [Between(0, 10)]
    private float _reading = 1f;

    [MaxItems(2)]
    private int[] _marks = [];

    /// <summary>
    /// The rule on these two ties one field to another, which an attribute on a single field does
    /// not express, so CheckContent compares them.
    /// </summary>
    private int _low = 0;
    private int _high = 1;

    public Transform? Needle => _needle;

    public float Reading => _reading;

    public IReadOnlyList<int> Marks => _marks;

    /// <summary>
    /// Looks at the field values after they were filled from the file. Its two checks are
    /// independent, so one gauge can get both reports. Equal values of _low and _high are accepted.
    /// </summary>
    public void CheckContent(ContentCheckContext check)
    {
        ArgumentNullException.ThrowIfNull(check);
        if (_low > _high)
        {
            check.Report("_low", $"{_low} is above _high ({_high})");
        }

        if (check.Find<Spinner>() is null)
        {
            check.Report("_needle", "the file has no Spinner to read");
        }
    }
}

/// <summary>
/// Rules a class declares once, checked on every file that uses it: references it needs, the bounds of its
/// numbers, the size of its lists, and its own check of meaning over the whole file.
/// </summary>
public sealed class ContentRuleTests : IDisposable
{
    private readonly ContentFolder _folder = new(typeof(Spinner).Assembly);

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// A null in the second column means that the fields are valid. That first row sits on the
    /// limits: 10 is inside 0 to 10, two marks are still allowed, and _low equals _high. The value
    /// 1e39 is beyond what a float can hold, about 3.4e38, and is reported as not finite and not as
    /// out of range.
    /// </summary>
    public static TheoryData<string, string?> Cases => new()
    {
        { """ "_needle": { "ref": "A" }, "_reading": 10, "_marks": [1, 2], "_low": 1, "_high": 1 """, null },
        { """ "_reading": 2 """, "Gauge._needle: is required, and is not given" },
        { """ "_needle": null """, "Gauge._needle: is required and refers to nothing" },
        { """ "_needle": { "ref": "A" }, "_reading": 10.5 """, "Gauge._reading: 10.5 is outside 0 to 10" },
        { """ "_needle": { "ref": "A" }, "_reading": -0.5 """, "Gauge._reading: -0.5 is outside 0 to 10" },
        { """ "_needle": { "ref": "A" }, "_reading": 1e39 """, "Gauge._reading: 1e39 is not a finite number" },
        { """ "_needle": { "ref": "A" }, "_marks": [1, 2, 3] """, "Gauge._marks: holds 3 entries; at most 2" },
        { """ "_needle": { "ref": "A" }, "_low": 3, "_high": 2 """, "Gauge._low: 3 is above _high (2)" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_declared_rule_names_the_file_object_and_field_it_is_broken_in(string fields, string? problem)
    {
        // The Spinner on the same object satisfies the search in CheckContent, so each bad row
        // breaks exactly one rule.
        _folder.Write("scenes/main.scene.json", $$"""{ "objects": [ { "name": "A", "components": [ { "type": "Spinner" }, { "type": "Gauge", "fields": { {{fields}} } } ] } ] }""");

        var result = ContentCheck.Run(_folder.Library());

        if (problem is null)
        {
            Assert.Empty(result.Problems);
        }
        else
        {
            var found = Assert.Single(result.Problems);
            Assert.StartsWith("scenes/main.scene.json: A: " + problem, found.ToString(), StringComparison.Ordinal);
        }
    }

    [Fact]
    public void A_check_of_meaning_sees_the_other_objects_of_its_file()
    {
        // The needle refers to A and so meets the required rule. With no Spinner in the file, the
        // report from CheckContent is the one problem left.
        _folder.Write("scenes/main.scene.json", """{ "objects": [ { "name": "A", "components": [ { "type": "Gauge", "fields": { "_needle": { "ref": "A" } } } ] } ] }""");

        var found = Assert.Single(ContentCheck.Run(_folder.Library()).Problems);

        Assert.Equal("scenes/main.scene.json: A: Gauge._needle: the file has no Spinner to read", found.ToString());
    }

    public static TheoryData<byte[], string> BadText => new()
    {
        { [0xEF, 0xBB, 0xBF, .. "{ \"objects\": [] }"u8.ToArray()], "starts with a byte-order mark (EF BB BF)" },
        { [.. "{ \"objects\":\n [ { \"name\": \"A"u8.ToArray(), 0xC3, 0x28, .. "\" } ] }"u8.ToArray()], "not UTF-8 text: byte 28 (line 2) is 0xC3" },
        { [.. "{ \"objects\": [], }"u8.ToArray()], "not valid JSON at line 1" },
        { [.. "{ /* none */ \"objects\": [] }"u8.ToArray()], "not valid JSON at line 1" },
        { [], "is empty, or not a regular file" },
    };

    [Theory]
    [MemberData(nameof(BadText))]
    public void Text_that_standard_JSON_tools_would_not_read_is_named_for_what_it_is(byte[] bytes, string problem)
    {
        // The bytes are written directly, so the scenes folder has to be created first.
        Directory.CreateDirectory(Path.Combine(_folder.Directory, "scenes"));
        File.WriteAllBytes(Path.Combine(_folder.Directory, "scenes", "main.scene.json"), bytes);

        var found = Assert.Single(ContentCheck.Run(_folder.Library()).Problems);

        // The problem text follows the file name at once, with no object or field between them, as
        // nothing in the file was read that far.
        Assert.StartsWith("scenes/main.scene.json: " + problem, found.ToString(), StringComparison.Ordinal);
    }
}
