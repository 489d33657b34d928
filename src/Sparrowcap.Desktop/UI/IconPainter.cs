/*
 * Turns a prefixed sprite name into a few filled shapes and strokes, drawn straight away through
 * Raylib and UiDraw. A caller tests a name with IsIcon and passes it to Draw, which centres a
 * square Box in the rectangle and switches on the rest of the name. Simple icons are drawn inside
 * the switch and longer ones in a method of their own, with Box turning fractions into screen
 * points, lengths and rectangles. Later shapes paint over earlier ones, so the order of calls
 * within an icon is part of its look. Nothing is kept between calls.
 */
using System.Numerics;
using Raylib_cs;

namespace Sparrowcap.Desktop.UI;

/// <summary>
/// Draws the app's icons in code, in a square fitted into the target rectangle. Shapes are given in fractions of
/// that square (0,0 top-left to 1,1 bottom-right) so they scale cleanly to any size.
/// </summary>
internal static class IconPainter
{
    /// <summary>
    /// IsIcon matches this prefix and Draw cuts off its length, so the case labels in Draw are
    /// written without it.
    /// </summary>
    public const string Prefix = "icon/";

    private static readonly Color m_Amber = new(255, 184, 0, 255);
    private static readonly Color m_Red = new(235, 64, 52, 255);
    /// <summary>
    /// Details painted on top of a filled shape use this colour whatever tint the caller passes.
    /// </summary>
    private static readonly Color m_Ink = new(24, 26, 30, 255);

    /// <summary>
    /// Looks at the prefix alone, case-sensitively: "icon/none" passes here, and Draw then returns
    /// false for it.
    /// </summary>
    public static bool IsIcon(string spriteName) => spriteName.StartsWith(Prefix, StringComparison.Ordinal);

    /// <summary>Draws the named icon; false when there is no icon of that name.</summary>
    public static bool Draw(string spriteName, Rectangle rect, Color color)
    {
        // The shorter side sets the scale and the longer one is split evenly: a 100 by 40
        // rectangle at 0,0 gives a square of side 40 with its origin at (30, 0).
        float size = MathF.Min(rect.Width, rect.Height);
        var box = new Box(new Vector2(rect.X + (rect.Width - size) / 2, rect.Y + (rect.Height - size) / 2), size);
        // Pure white, whatever its alpha, lets "warning" and "error" take their own amber and red;
        // any other tint replaces that fill.
        bool white = color.R == 255 && color.G == 255 && color.B == 255;
        // The slice removes the prefix by length without comparing it, so the name must have
        // passed IsIcon; one shorter than the prefix throws here.
        switch (spriteName[Prefix.Length..])
        {
            case "record":
                Raylib.DrawCircleV(box.P(0.5f, 0.5f), box.L(0.42f), color);
                break;
            case "stop":
                UiDraw.RoundedRect(box.R(0.2f, 0.2f, 0.8f, 0.8f), box.L(0.12f), color);
                break;
            case "folder":
                // The tab reaches down to 0.4 while the body starts at 0.3, so the overlap hides
                // the tab's rounded lower corners.
                UiDraw.RoundedRect(box.R(0.08f, 0.2f, 0.46f, 0.4f), box.L(0.06f), color);
                UiDraw.RoundedRect(box.R(0.08f, 0.3f, 0.92f, 0.82f), box.L(0.08f), color);
                break;
            case "gear":
                Gear(box, color);
                break;
            case "switch-camera":
                SwitchCamera(box, color);
                break;
            case "share":
                Share(box, color);
                break;
            case "delete":
                Delete(box, color);
                break;
            case "eye":
                Eye(box, color);
                break;
            case "check":
                UiDraw.Polyline([box.P(0.18f, 0.52f), box.P(0.41f, 0.74f), box.P(0.82f, 0.28f)], box.L(0.11f), color);
                break;
            case "warning":
                var fill = white ? m_Amber : color;
                UiDraw.Triangle(box.P(0.5f, 0.08f), box.P(0.04f, 0.9f), box.P(0.96f, 0.9f), fill);
                UiDraw.RoundedRect(box.R(0.455f, 0.34f, 0.545f, 0.64f), box.L(0.04f), m_Ink);
                Raylib.DrawCircleV(box.P(0.5f, 0.76f), box.L(0.055f), m_Ink);
                break;
            case "error":
                Raylib.DrawCircleV(box.P(0.5f, 0.5f), box.L(0.44f), white ? m_Red : color);
                Cross(box, 0.33f, box.L(0.09f), Color.White);
                break;
            case "close":
                Cross(box, 0.26f, box.L(0.09f), color);
                break;
            case "reset":
                Reset(box, color);
                break;
            case "camera":
                UiDraw.RoundedRect(box.R(0.3f, 0.22f, 0.56f, 0.34f), box.L(0.04f), color);
                UiDraw.RoundedRect(box.R(0.08f, 0.3f, 0.92f, 0.8f), box.L(0.1f), color);
                // The lens needs this order: an ink disc of 0.17 and then a tinted disc of 0.1
                // leave a dark ring 0.07 wide.
                Raylib.DrawCircleV(box.P(0.5f, 0.55f), box.L(0.17f), m_Ink);
                Raylib.DrawCircleV(box.P(0.5f, 0.55f), box.L(0.1f), color);
                break;
            case "face":
                Raylib.DrawCircleV(box.P(0.5f, 0.5f), box.L(0.42f), color);
                Raylib.DrawCircleV(box.P(0.36f, 0.42f), box.L(0.06f), m_Ink);
                Raylib.DrawCircleV(box.P(0.64f, 0.42f), box.L(0.06f), m_Ink);
                // A quadratic curve goes only halfway to its control point, so the mouth's lowest
                // point is at 0.7, not 0.78.
                Raylib.DrawSplineSegmentBezierQuadratic(box.P(0.32f, 0.62f), box.P(0.5f, 0.78f), box.P(0.68f, 0.62f), box.L(0.06f), m_Ink);
                break;
            case "back":
                UiDraw.Polyline([box.P(0.6f, 0.2f), box.P(0.3f, 0.5f), box.P(0.6f, 0.8f)], box.L(0.1f), color);
                break;
            case "chevron":
                UiDraw.Polyline([box.P(0.4f, 0.2f), box.P(0.7f, 0.5f), box.P(0.4f, 0.8f)], box.L(0.1f), color);
                break;
            case "heart":
                Heart(box, color);
                break;
            case "star":
                Star(box, color, filled: true);
                break;
            case "star-outline":
                Star(box, color, filled: false);
                break;
            case "focus":
                Focus(box, color);
                break;
            case "pause":
                UiDraw.RoundedRect(box.R(0.26f, 0.2f, 0.42f, 0.8f), box.L(0.04f), color);
                UiDraw.RoundedRect(box.R(0.58f, 0.2f, 0.74f, 0.8f), box.L(0.04f), color);
                break;
            case "play":
                UiDraw.Triangle(box.P(0.3f, 0.2f), box.P(0.3f, 0.8f), box.P(0.8f, 0.5f), color);
                break;
            case "chart":
                UiDraw.Polyline([box.P(0.14f, 0.18f), box.P(0.14f, 0.84f), box.P(0.88f, 0.84f)], box.L(0.07f), color);
                UiDraw.Polyline([box.P(0.26f, 0.68f), box.P(0.44f, 0.46f), box.P(0.6f, 0.58f), box.P(0.84f, 0.26f)], box.L(0.08f), color);
                break;
            default:
                // Reached before anything is drawn, so the target is untouched when the result is
                // false.
                return false;
        }
        return true;
    }

    private static void Gear(Box box, Color color)
    {
        var centre = box.P(0.5f, 0.5f);
        for (int k = 0; k < 8; k++)
        {
            // DrawRectanglePro puts the given origin at the rectangle's position and rotates about
            // it. With the origin at the middle of the bottom edge, each tooth stands on the
            // icon's centre and swings round it in steps of 45 degrees. Teeth reach 0.44 and the
            // ring ends at 0.33, so 0.11 of each shows outside it.
            var tooth = new Rectangle(centre.X, centre.Y, box.L(0.16f), box.L(0.44f));
            Raylib.DrawRectanglePro(tooth, new Vector2(box.L(0.08f), box.L(0.44f)), k * 45f, color);
        }
        Raylib.DrawRing(centre, box.L(0.14f), box.L(0.33f), 0, 360, 48, color);
    }

    private static void SwitchCamera(Box box, Color color)
    {
        float line = box.L(0.075f);
        UiDraw.RoundedRect(box.R(0.36f, 0.16f, 0.64f, 0.3f), box.L(0.04f), color);
        UiDraw.RoundedOutline(box.R(0.08f, 0.26f, 0.92f, 0.84f), box.L(0.1f), line, color);
        var centre = box.P(0.5f, 0.55f);
        float inner = box.L(0.13f), outer = box.L(0.13f) + line;
        // Angles run clockwise on screen from the right, as y grows downwards. This is the upper
        // arc and the next the lower one; the 40 degrees left open on each side hold the arrow
        // heads.
        Raylib.DrawRing(centre, inner, outer, 200, 340, 24, color);
        Raylib.DrawRing(centre, inner, outer, 20, 160, 24, color);
        // Arrow heads at the ends of the two arcs, pointing along the turn.
        UiDraw.Triangle(box.P(0.64f, 0.43f), box.P(0.74f, 0.55f), box.P(0.56f, 0.55f), color);
        UiDraw.Triangle(box.P(0.36f, 0.67f), box.P(0.26f, 0.55f), box.P(0.44f, 0.55f), color);
    }

    private static void Reset(Box box, Color color)
    {
        // Three quarters of a ring turning clockwise, with the arrow head at its end.
        var centre = box.P(0.5f, 0.5f);
        float line = box.L(0.085f), radius = box.L(0.3f);
        const float EndAngle = 300f;
        Raylib.DrawRing(centre, radius - line / 2, radius + line / 2, 30f, EndAngle, 36, color);
        float a = EndAngle * MathF.PI / 180f;
        var radial = new Vector2(MathF.Cos(a), MathF.Sin(a));
        // The radial direction turned a quarter clockwise on screen, which is the way the arc
        // travels. At 300 degrees radial is about (0.5, -0.87), so this is about (0.87, 0.5), to
        // the right and down.
        var along = new Vector2(-radial.Y, radial.X);
        var end = centre + radial * radius;
        // The tip lies 0.16 past the arc's end, and the base straddles the stroke by 0.14 on
        // either side.
        UiDraw.Triangle(end + along * box.L(0.16f), end + radial * box.L(0.14f), end - radial * box.L(0.14f), color);
    }

    private static void Heart(Box box, Color color)
    {
        // Two lobes and the point below them.
        Raylib.DrawCircleV(box.P(0.32f, 0.36f), box.L(0.2f), color);
        Raylib.DrawCircleV(box.P(0.68f, 0.36f), box.L(0.2f), color);
        // The upper corners lie almost exactly on the lobes' edges (0.2025 from a lobe's centre,
        // radius 0.2), so the sides continue the curves without a step. Moving a lobe means moving
        // these too.
        UiDraw.Triangle(box.P(0.13f, 0.43f), box.P(0.5f, 0.86f), box.P(0.87f, 0.43f), color);
        // The top edge at 0.3 stays inside the two lobes, so the notch between them, ending near
        // 0.27, remains open.
        UiDraw.Triangle(box.P(0.3f, 0.3f), box.P(0.5f, 0.86f), box.P(0.7f, 0.3f), color);
    }

    private static void Star(Box box, Color color, bool filled)
    {
        // Ten corners, outer and inner by turns, from the top point clockwise.
        Span<Vector2> corners = stackalloc Vector2[11];
        for (int i = 0; i < 10; i++)
        {
            // Steps of 36 degrees from the top: sine gives x and negated cosine gives y, so corner
            // 0 is (0.5, 0.1) and corner 1, on the inner radius, about (0.61, 0.39).
            float angle = MathF.PI * i / 5;
            float radius = i % 2 == 0 ? 0.44f : 0.18f;
            corners[i] = box.P(0.5f + radius * MathF.Sin(angle), 0.54f - radius * MathF.Cos(angle));
        }
        // The repeated first corner closes the outline, and gives the last triangle of the filled
        // star its i + 1.
        corners[10] = corners[0];
        if (!filled)
        {
            UiDraw.Polyline(corners, box.L(0.06f), color);
            return;
        }
        var centre = box.P(0.5f, 0.54f);
        for (int i = 0; i < 10; i++)
        {
            UiDraw.Triangle(centre, corners[i], corners[i + 1], color);
        }
    }

    private static void Focus(Box box, Color color)
    {
        float line = box.L(0.08f);
        const float Near = 0.12f, Far = 0.88f, Arm = 0.26f;
        UiDraw.Polyline([box.P(Near, Arm + 0.08f), box.P(Near, Near), box.P(Arm + 0.08f, Near)], line, color);
        UiDraw.Polyline([box.P(Far - Arm - 0.08f, Near), box.P(Far, Near), box.P(Far, Arm + 0.08f)], line, color);
        UiDraw.Polyline([box.P(Far, Far - Arm - 0.08f), box.P(Far, Far), box.P(Far - Arm - 0.08f, Far)], line, color);
        UiDraw.Polyline([box.P(Arm + 0.08f, Far), box.P(Near, Far), box.P(Near, Far - Arm - 0.08f)], line, color);
        Raylib.DrawCircleV(box.P(0.5f, 0.5f), box.L(0.1f), color);
    }

    private static void Share(Box box, Color color)
    {
        Vector2 top = box.P(0.72f, 0.22f), middle = box.P(0.28f, 0.5f), bottom = box.P(0.72f, 0.78f);
        float line = box.L(0.07f);
        Raylib.DrawLineEx(middle, top, line, color);
        Raylib.DrawLineEx(middle, bottom, line, color);
        // The dots come after the lines and cover their ends.
        foreach (var p in new[] { top, middle, bottom })
        {
            Raylib.DrawCircleV(p, box.L(0.13f), color);
        }
    }

    private static void Delete(Box box, Color color)
    {
        float line = box.L(0.07f);
        UiDraw.Polyline([box.P(0.16f, 0.24f), box.P(0.84f, 0.24f)], line, color);
        UiDraw.RoundedOutline(box.R(0.38f, 0.12f, 0.62f, 0.24f), box.L(0.03f), line * 0.8f, color);
        UiDraw.RoundedOutline(box.R(0.24f, 0.32f, 0.76f, 0.9f), box.L(0.08f), line, color);
        UiDraw.Polyline([box.P(0.42f, 0.44f), box.P(0.42f, 0.78f)], line * 0.8f, color);
        UiDraw.Polyline([box.P(0.58f, 0.44f), box.P(0.58f, 0.78f)], line * 0.8f, color);
    }

    private static void Eye(Box box, Color color)
    {
        float line = box.L(0.07f);
        // The lids peak halfway to their control points, at 0.3 and 0.7, which leaves room for the
        // pupil between 0.36 and 0.64.
        Raylib.DrawSplineSegmentBezierQuadratic(box.P(0.06f, 0.5f), box.P(0.5f, 0.1f), box.P(0.94f, 0.5f), line, color);
        Raylib.DrawSplineSegmentBezierQuadratic(box.P(0.06f, 0.5f), box.P(0.5f, 0.9f), box.P(0.94f, 0.5f), line, color);
        Raylib.DrawCircleV(box.P(0.5f, 0.5f), box.L(0.14f), color);
    }

    /// <summary>
    /// The reach is a fraction measured along each axis, while the thickness is already scaled by
    /// Box.L. A reach of 0.26 spans 0.24 to 0.76, putting the stroke ends about 0.37 from the
    /// centre.
    /// </summary>
    private static void Cross(Box box, float reach, float thickness, Color color)
    {
        float a = 0.5f - reach, b = 0.5f + reach;
        UiDraw.Polyline([box.P(a, a), box.P(b, b)], thickness, color);
        UiDraw.Polyline([box.P(b, a), box.P(a, b)], thickness, color);
    }

    /// <summary>The icon's square: points and lengths as fractions of its side.</summary>
    private readonly record struct Box(Vector2 Origin, float Size)
    {
        public Vector2 P(float x, float y) => Origin + new Vector2(x, y) * Size;

        public float L(float fraction) => fraction * Size;

        /// <summary>
        /// Takes two opposite corners, not a width and height, with the top-left one first: 0.2,
        /// 0.2, 0.8, 0.8 in a square of side 50 gives a 30 by 30 rectangle, 10 in from the origin.
        /// </summary>
        public Rectangle R(float x0, float y0, float x1, float y1) => new(Origin.X + x0 * Size, Origin.Y + y0 * Size, (x1 - x0) * Size, (y1 - y0) * Size);
    }
}
