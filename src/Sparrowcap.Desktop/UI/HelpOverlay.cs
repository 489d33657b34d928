/*
 * Paints the round help button and, while the help is open, a centred panel of key and action rows
 * over the view. The open state lives in one HelpButton, to which IsOpen, Toggle and TakesPointer
 * pass straight through, while Draw only reads it. Draw takes the window size from the engine and
 * the button's scale and place from HelpButton, then calls DrawList, which measures the rows
 * before laying them out.
 */
using System.Numerics;
using Raylib_cs;
using Sparrowcap.Desktop.Window;
using Sparrowcap.Platform.Engine.Core;
using Sparrowcap.Platform.UI.Typography;

namespace Sparrowcap.Desktop.UI;

/// <summary>
/// Draws the window's help: a small "?" button in the corner and, while it is open, the keys and mouse actions over
/// the view (see <see cref="HelpButton"/> for who gets the pointer).
/// </summary>
public sealed class HelpOverlay(UiFonts fonts) : IWindowHelp
{
    private const float FontSize = 16f;

    private static readonly Color m_Backdrop = new(10, 12, 16, 225);
    private static readonly Color m_Button = new(20, 22, 28, 170);
    private static readonly Color m_Key = new(255, 255, 255, 255);
    private static readonly Color m_Action = new(196, 200, 208, 255);

    private readonly HelpButton button = new();

    public bool IsOpen => button.IsOpen;

    public void Toggle() => button.Toggle();

    public bool TakesPointer(Vector2 pointer, bool pressed, bool down, int width, int height) => button.TakesPointer(pointer, pressed, down, width, height);

    public void Draw(EngineRuntime engine)
    {
        int width = engine.Screen.Width, height = engine.Screen.Height;
        float scale = HelpButton.Scale(width, height);
        var (center, radius) = HelpButton.Place(width, height);
        Raylib.DrawCircleV(center, radius, m_Button);
        Raylib.DrawCircleLinesV(center, radius, new Color(255, 255, 255, 150));
        var bold = fonts.For(FontStyle.Bold);
        float size = 16f * scale;
        var mark = Raylib.MeasureTextEx(bold, "?", size, 0);
        // DrawTextEx takes the text's top-left corner, so half the measured size is taken off to
        // centre the mark on the button.
        Raylib.DrawTextEx(bold, "?", center - mark / 2f, size, 0, Color.White);
        if (IsOpen)
        {
            DrawList(width, height, scale);
        }
    }

    /// <summary>The list in two columns where it fits the window, else each action under its keys.</summary>
    private void DrawList(int width, int height, float scale)
    {
        var rows = DesktopControls.Rows;
        float font = FontSize * scale, line = font * 1.5f, pad = 18f * scale;
        var regular = fonts.For(FontStyle.Normal);
        var bold = fonts.For(FontStyle.Bold);
        float keyColumn = 0f, actionColumn = 0f;
        // Measures with the same fonts and size as the drawing below, bold for keys and regular
        // for actions; if the two differ, the columns no longer fit their text.
        foreach (var (keys, action) in rows)
        {
            keyColumn = MathF.Max(keyColumn, Raylib.MeasureTextEx(bold, keys, font, 0).X);
            actionColumn = MathF.Max(actionColumn, Raylib.MeasureTextEx(regular, action, font, 0).X);
        }
        // Two columns need three pads inside the panel (left, between, right) and one outside on
        // each side: at scale 1 a pad is 18, so texts 120 and 280 wide need a window of at least
        // 490.
        bool columns = keyColumn + actionColumn + 3f * pad <= width - 2f * pad;
        float panelWidth = columns ? keyColumn + actionColumn + 3f * pad : MathF.Min(width - 2f * pad, MathF.Max(keyColumn, actionColumn + pad) + 2f * pad);
        // Counted in lines: 1.4 for the title, 1 per row or 0.9 + 0.25 + 1 = 2.15 when stacked,
        // and 1.2 for the closing hint. Keep these in step with the moves of y below.
        float panelHeight = pad * 2f + line * ((columns ? 1f : 2.15f) * rows.Count + 2.6f);
        var panel = new Rectangle((width - panelWidth) / 2f, (height - panelHeight) / 2f, panelWidth, panelHeight);
        UiDraw.RoundedRect(panel, 14f * scale, m_Backdrop);
        float x = panel.X + pad, y = panel.Y + pad;
        Raylib.DrawTextEx(bold, "Controls", new Vector2(x, y), font * 1.2f, 0, m_Key);
        y += line * 1.4f;
        foreach (var (keys, action) in rows)
        {
            Raylib.DrawTextEx(bold, keys, new Vector2(x, y), font, 0, m_Key);
            if (columns)
            {
                Raylib.DrawTextEx(regular, action, new Vector2(x + keyColumn + pad, y), font, 0, m_Action);
            }
            else
            {
                y += line * 0.9f;
                Raylib.DrawTextEx(regular, action, new Vector2(x + pad, y), font, 0, m_Action);
                y += line * 0.25f;
            }
            y += line;
        }
        Raylib.DrawTextEx(regular, "Click or press F1 to close", new Vector2(x, y + line * 0.2f), font * 0.9f, 0, m_Action);
    }
}
