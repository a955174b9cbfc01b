/*
 * Builds meshes, materials, sounds, textures and templates as JSON objects and hands each one,
 * with its path, to the content writer. WriteAll is the way in: it puts out what the toys share,
 * then a toy and its two mould halves for each shape, then poses, levels and the scene. Files
 * refer to one another by path, so a path written in one method has to match the string passed to
 * Asset in another. The list of shapes and the name made from each shape tie the per-shape files
 * together.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Orbane.Toys;
using Popsmith.Platform.Rendering;
using static Popsmith.ContentForge.Json;

namespace Popsmith.ContentForge;

/// <summary>Writes every content file. Each section is one kind of content.</summary>
internal sealed partial class Forge(ContentWriter writer)
{
    /// <summary>
    /// Both the cavity meshes and the toy and mould templates are made from this list, so a shape
    /// added here gets its cavity along with the templates that point to it.
    /// </summary>
    private static readonly ToyShape[] Toys = [ToyShape.Square, ToyShape.Circle, ToyShape.Heart, ToyShape.Star, ToyShape.Flower, ToyShape.Hexagon];

    private void Write(string path, JsonObject node) => writer.Write(path, node);

    public void WriteAll()
    {
        WriteMeshes();
        WriteMaterials();
        WriteSounds();
        WriteRenderTargets();
        // WriteToy throws when a layout misses a lobe or falls outside 10 to 40 bubbles. The run
        // then stops with the shared content already handed to the writer, but without this
        // shape's moulds, the later shapes or the scene.
        foreach (var toy in Toys)
        {
            WriteToy(toy);
            WriteMoulds(toy);
        }

        WritePoses();
        WriteLevels();
        WriteScene();
    }

    /// <summary>
    /// Lower case by invariant rules, so paths don't change with the machine's culture: Heart gives
    /// "heart", as in meshes/cavity_heart.json. The generators' "shape" field takes the enum's own
    /// spelling instead.
    /// </summary>
    private static string ToyName(ToyShape shape) => shape.ToString().ToLowerInvariant();

    private void WriteMeshes()
    {
        // Sides of exactly 1 let the mould blocks and fence posts use their object's scale as
        // their size; their colliders count on the same unit.
        Write("meshes/unit_box.json", new JsonObject { ["type"] = "Mesh", ["generator"] = "box", ["size"] = V(1f, 1f, 1f) });
        // Plastic comes as flat pellets, tiles, stars and hearts: flat pieces lie down and cover the mould.
        Write("meshes/bead.json", new JsonObject { ["type"] = "Mesh", ["generator"] = "cylinder", ["radius"] = Layout.PieceSize * 0.5f, ["height"] = Layout.PieceThickness, ["segments"] = 12 });
        // Corner to corner this is about 1.24 piece sizes (0.88 times the square root of 2),
        // against 1 across the round bead.
        Write("meshes/cube.json", new JsonObject { ["type"] = "Mesh", ["generator"] = "box", ["size"] = V(Layout.PieceSize * 0.88f, Layout.PieceThickness, Layout.PieceSize * 0.88f) });
        Write("meshes/star.json", new JsonObject { ["type"] = "Mesh", ["generator"] = "plate", ["shape"] = "Star", ["size"] = Layout.PieceSize * 1.2f, ["thickness"] = Layout.PieceThickness, ["lieFlat"] = true });
        Write("meshes/drop.json", new JsonObject { ["type"] = "Mesh", ["generator"] = "plate", ["shape"] = "Heart", ["size"] = Layout.PieceSize * 1.1f, ["thickness"] = Layout.PieceThickness, ["lieFlat"] = true });
        Write("meshes/shadow.json", new JsonObject { ["type"] = "Mesh", ["generator"] = "cylinder", ["radius"] = Layout.PieceSize * 0.5f, ["height"] = 0.002f, ["segments"] = 14 });
        Write("meshes/cylinder.json", new JsonObject { ["type"] = "Mesh", ["generator"] = "cylinder", ["radius"] = 0.5f, ["height"] = 1f, ["segments"] = 18 });
        foreach (var toy in Toys)
        {
            // The same size as the outline the fence follows. There is no lieFlat here, because
            // the bottom mould's template turns the plate by 90 degrees itself.
            Write($"meshes/cavity_{ToyName(toy)}.json", new JsonObject { ["type"] = "Mesh", ["generator"] = "plate", ["shape"] = toy.ToString(), ["size"] = Layout.CavitySize, ["thickness"] = 0.04f });
        }
    }

    private void WriteMaterials()
    {
        // Optional fields are left out, not written as null. A JSON node can have only one parent,
        // so each call needs a freshly made baseMap or scale.
        void Material(string name, string color, string shader = "Lit", JsonNode? baseMap = null, JsonNode? scale = null, string blend = "Opaque")
        {
            var fields = new JsonObject { ["Shader"] = shader, ["BaseColor"] = color, ["Blend"] = blend };
            if (baseMap is not null)
            {
                fields["BaseMap"] = baseMap;
            }

            if (scale is not null)
            {
                fields["BaseMapScale"] = scale;
            }

            Write($"materials/{name}.json", new JsonObject { ["type"] = "Material", ["fields"] = fields });
        }

        Material("table", Palette.Table);
        Material("tray", Palette.Tray);
        Material("tray_wall", Palette.TrayWall);
        Material("cavity", "#FFFFFFFF");
        Material("press_body", Palette.PressBody);
        Material("press_cap", Palette.PressCap);
        Material("cup", Palette.Cup, blend: "Alpha");
        Material("plastic", "#FFFFFFFF");
        Material("shadow", "#2B1E3A48", shader: "Unlit", blend: "Alpha");
        Material("sparkle", "#FFFFFFFF", blend: "Additive");
        Material("steam", "#FFFFFFAA", blend: "Alpha");
        Material("confetti", "#FFFFFFFF", blend: "Alpha");
        // The toy is one soft material: the press's picture on the plate, and on each dome its own part of it.
        Material("toy", "#FFFFFFFF", baseMap: Asset("textures/press_shot.json"));
        Material("burst", "#FFFFFFFF", baseMap: Asset("textures/spray.json"), blend: "Alpha");
        Material("mould_top", "#DDE2EEFF");
    }

    private void WriteSounds()
    {
        // Bubbles choose their sound by index modulo 4, plus 1, so bubble 5 plays pop2. With fewer
        // than four entries some bubbles would point to a sound that isn't written; a fifth would
        // not be chosen until that modulo changes too.
        var pops = new (float Frequency, float Seconds, float Drop)[] { (520f, 0.09f, 0.45f), (600f, 0.08f, 0.5f), (460f, 0.1f, 0.4f), (680f, 0.07f, 0.55f) };
        for (var i = 0; i < pops.Length; i++)
        {
            Write($"sounds/pop{i + 1}.json", new JsonObject
            {
                ["type"] = "AudioClip",
                ["generator"] = "pop",
                ["frequency"] = pops[i].Frequency,
                ["seconds"] = pops[i].Seconds,
                ["drop"] = pops[i].Drop,
            });
        }

        // A cup's answers: a soft high tock when a piece leaves, a dull low knock when it is empty.
        Write("sounds/tap.json", new JsonObject { ["type"] = "AudioClip", ["generator"] = "pop", ["frequency"] = 760f, ["seconds"] = 0.06f, ["drop"] = 0.45f, ["volume"] = 0.45f });
        Write("sounds/empty.json", new JsonObject { ["type"] = "AudioClip", ["generator"] = "pop", ["frequency"] = 210f, ["seconds"] = 0.14f, ["drop"] = 0.25f, ["volume"] = 0.5f });
        Write("sounds/click.json", new JsonObject { ["type"] = "AudioClip", ["generator"] = "pop", ["frequency"] = 900f, ["seconds"] = 0.04f, ["drop"] = 0.3f, ["volume"] = 0.35f });
    }

    private void WriteRenderTargets()
    {
        Write("textures/measure.json", new JsonObject { ["type"] = "RenderTarget", ["width"] = 8, ["height"] = 8 });
        // Fine enough that the edges between poured colours stay smooth on a toy that fills a 1080p screen.
        Write("textures/press_shot.json", new JsonObject { ["type"] = "RenderTarget", ["width"] = 1024, ["height"] = 1024 });
        Write("textures/spray.json", new JsonObject { ["type"] = "Texture", ["generator"] = "spray", ["size"] = 64, ["drops"] = 9 });
    }
}
