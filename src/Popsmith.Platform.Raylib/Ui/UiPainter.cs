/*
 * Turns a list of interface commands into raylib draw calls, one after another, so a later command
 * covers an earlier one. The public method walks the list and hands each command to the private
 * one, which turns its box over and picks the raylib call by kind. Textures come from a shared
 * store that stays open when the painter is disposed; the font is released with it.
 */
using System.Numerics;
using Popsmith.Platform.Raylib.Rendering;
using Popsmith.Platform.Rendering;
using Popsmith.Platform.Scenes;
using Popsmith.Platform.UI;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Popsmith.Platform.Raylib.Ui;

/// <summary>
/// Draws the screen interface's draw list over the cameras' picture, in list order. The list measures from
/// the bottom-left; raylib's 2D mode from the top-left, so every box is turned over here.
/// </summary>
internal sealed class UiPainter : IDisposable
{
    private const int CornerSegments = 8;

    private readonly GpuTextures _textures;
    private readonly UiFont _font;

    public UiPainter(GpuTextures textures, UiFont font)
    {
        _textures = textures;
        _font = font;
    }

    public void Draw(UiDrawList list, int screenHeight)
    {
        var commands = list.Commands;
        for (var i = 0; i < commands.Length; i++)
        {
            Draw(commands[i], screenHeight);
        }

        // Raylib only collects the calls above in a batch; sending them now keeps later state
        // changes from affecting them.
        Rlgl.DrawRenderBatchActive();
    }

    public void Dispose() => _font.Dispose();

    private void Draw(in UiDrawCommand command, int screenHeight)
    {
        var color = GpuRenderer.ToRaylib(command.Color);
        if (color.A == 0)
        {
            return;
        }

        var box = new Rectangle(command.X, command.TopY(screenHeight), command.Width, command.Height);
        switch (command.Kind)
        {
            case UiDrawKind.Rectangle:
                DrawRectangleRec(box, color);
                break;
            case UiDrawKind.RoundedRectangle:
                DrawRectangleRounded(box, Roundness(box, command.CornerRadius), CornerSegments, color);
                break;
            // Centres the line by font size: a 20-pixel font in a 40-pixel box starts 10 pixels
            // down.
            case UiDrawKind.Text when command.Text is { Length: > 0 } text:
                var top = box.Y + ((box.Height - command.FontSize) * 0.5f);
                _font.DrawLine(text, new Vector2(box.X, top), command.FontSize, color);
                break;
            case UiDrawKind.Texture when command.Texture is TextureSource source && EngineObject.IsAlive(source):
                var texture = _textures.Get(source);

                // GPU copies are stored bottom row first, so the source rectangle runs upwards.
                var whole = new Rectangle(0, 0, texture.Width, -texture.Height);
                DrawTexturePro(texture, whole, box, Vector2.Zero, 0f, color);
                break;
            // Reached when the texture is missing or destroyed: a plain box in the command's
            // colour.
            case UiDrawKind.Texture:
                DrawRectangleRounded(box, Roundness(box, command.CornerRadius), CornerSegments, color);
                break;
        }
    }

    private static float Roundness(Rectangle box, float radius)
    {
        var shorter = MathF.Min(box.Width, box.Height);
        // Raylib wants a fraction of half the shorter side: radius 10 on a 100 by 40 box gives 20
        // / 40 = 0.5. An empty box gives 0 instead of dividing by zero.
        return shorter <= 0f ? 0f : Math.Clamp(2f * radius / shorter, 0f, 1f);
    }
}
