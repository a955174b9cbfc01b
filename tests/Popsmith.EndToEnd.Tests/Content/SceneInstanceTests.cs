/*
 * Checks that a scene built from template instances loads as the same tree as one with each
 * instance spelled out. The test edits the main scene in a temporary content tree, where WriteOut
 * walks the children recursively and Apply lays each instance's keys over its template's object.
 * ContentLibrary then loads both content folders, SceneTreeDump turns each tree into text, and the
 * two lists are compared line by line. The merging here works on JSON before the library reads it,
 * so the library's handling of instances is held against a separate one.
 */
using System.Text.Json.Nodes;
using Popsmith.EndToEnd.Tests.Autoplay;
using Popsmith.Platform.Content;
using Popsmith.Platform.Scenes;

namespace Popsmith.EndToEnd.Tests.Content;

/// <summary>
/// The main scene places its pieces, their sparkles and shadows, and the landing points as instances of
/// template files. Read with its instances it must be the very tree the same scene gives with every instance
/// written out in full, as the scene was before it had instances.
/// </summary>
public sealed class SceneInstanceTests
{
    [Fact]
    public void The_main_scene_with_its_instances_is_the_tree_it_gives_with_every_instance_written_out()
    {
        using var folder = new TempFolder("instances");
        var tree = new ContentTree(folder.Path);
        var instances = 0;
        tree.Edit(ContentScenes.MainScene, scene =>
        {
            foreach (var root in scene["objects"]!.AsArray())
            {
                // WriteOut replaces children only, so a root that was itself an instance would
                // stay and fail the text check below.
                instances += WriteOut(root!.AsObject(), tree);
            }
        });
        // With no instances the two trees would match without proving anything, so at least 240
        // must have been replaced.
        Assert.True(instances >= 5 * 24 * 2, $"only {instances} instances in the main scene");
        Assert.DoesNotContain("\"instance\"", File.ReadAllText(tree.PathOf(ContentScenes.MainScene)), StringComparison.Ordinal);

        var withInstances = Dump(ContentTree.ShippedContent);
        var writtenOut = Dump(tree.Content);

        // Equal counts come first because the loop indexes both lists by the length of one.
        Assert.Equal(writtenOut.Count, withInstances.Count);
        for (var i = 0; i < writtenOut.Count; i++)
        {
            Assert.True(writtenOut[i] == withInstances[i], $"line {i}:\n  written out:    {writtenOut[i]}\n  with instances: {withInstances[i]}");
        }
    }

    private static List<string> Dump(string content)
    {
        var library = new ContentLibrary(new ContentRoot(content), new ContentTypes(typeof(GameManager).Assembly));
        var scene = library.ReadScene(ContentScenes.MainScene);
        // A scene that loaded with problems is rejected here, before its tree can be compared.
        Assert.True(scene.IsValid, string.Join("\n", scene.Problems));
        var lines = SceneTreeDump.Of(scene.Roots);
        foreach (var root in scene.Roots)
        {
            EngineObject.Destroy(root);
        }

        return lines;
    }

    /// <summary>
    /// Replaces every instance under <paramref name="node"/> with its template's object written out and the
    /// instance's keys, overrides and children applied to it; the count of instances replaced.
    /// </summary>
    private static int WriteOut(JsonObject node, ContentTree tree)
    {
        var count = 0;
        if (node["children"] is JsonArray children)
        {
            // Walked by index because elements are replaced on the way.
            for (var i = 0; i < children.Count; i++)
            {
                var child = children[i]!.AsObject();
                if (child["instance"] is JsonValue source)
                {
                    var written = tree.Read(source.GetValue<string>()).AsObject();
                    // These two keys describe the template file and must not end up on an object
                    // in the scene.
                    written.Remove("$schema");
                    written.Remove("$comment");

                    // Written out, a reference inside the template would have to name the object's place in the scene.
                    Assert.DoesNotContain("\"ref\"", written.ToJsonString(), StringComparison.Ordinal);
                    Apply(child, written);
                    children[i] = written;
                    // The recursion has to enter the written object, since the template's own
                    // children and those the instance added may be instances too.
                    child = written;
                    count++;
                }

                count += WriteOut(child, tree);
            }
        }

        return count;
    }

    /// <summary>
    /// Changes the written object in place. Transform merges part by part, fields merge per
    /// component and field, children are appended, and other keys replace the template's. An
    /// instance giving only a position therefore keeps its template's rotation.
    /// </summary>
    private static void Apply(JsonObject instance, JsonObject written)
    {
        foreach (var (key, value) in instance)
        {
            switch (key)
            {
                case "instance":
                    break;
                case "transform":
                    var transform = written["transform"] as JsonObject ?? [];
                    foreach (var (part, v) in value!.AsObject())
                    {
                        // Cloned because a JsonNode can have only one parent, and this one still
                        // belongs to the instance.
                        transform[part] = v!.DeepClone();
                    }

                    written["transform"] = transform;
                    break;
                case "fields":
                    foreach (var (target, fields) in value!.AsObject())
                    {
                        var component = ComponentAt(written, target);
                        var own = component["fields"] as JsonObject ?? [];
                        foreach (var (field, v) in fields!.AsObject())
                        {
                            // A null override is written as null, not skipped, so it still
                            // replaces the template's value.
                            own[field] = v?.DeepClone();
                        }

                        component["fields"] = own;
                    }

                    break;
                case "children":
                    var list = written["children"] as JsonArray ?? [];
                    foreach (var child in value!.AsArray())
                    {
                        // Added after the template's own children, because child order shows in
                        // the dump.
                        list.Add(child!.DeepClone());
                    }

                    written["children"] = list;
                    break;
                default:
                    written[key] = value?.DeepClone();
                    break;
            }
        }
    }

    /// <summary>"Child/Class[n]" in a written-out object.</summary>
    private static JsonObject ComponentAt(JsonObject root, string target)
    {
        // "A/B/Foo[1]" goes to child A, then its child B, then the second Foo there; without a
        // slash the root itself is searched, and without brackets the index is 0.
        var parts = target.Split('/');
        var node = root;
        foreach (var name in parts[..^1])
        {
            node = node["children"]!.AsArray().Select(c => c!.AsObject()).First(c => c["name"]!.GetValue<string>() == name);
        }

        var className = parts[^1];
        var index = 0;
        if (className.EndsWith(']'))
        {
            var bracket = className.IndexOf('[', StringComparison.Ordinal);
            index = int.Parse(className[(bracket + 1)..^1], System.Globalization.CultureInfo.InvariantCulture);
            className = className[..bracket];
        }

        // The index counts only components of the same type, and one past the last throws.
        return node["components"]!.AsArray().Select(c => c!.AsObject()).Where(c => c["type"]!.GetValue<string>() == className).ElementAt(index);
    }
}
