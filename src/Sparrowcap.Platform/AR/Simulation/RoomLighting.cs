using System.Numerics;

namespace Sparrowcap.Platform.AR.Simulation;

/// <summary>
/// The room's light, baked into its surfaces once: soft daylight from the window with the furniture's shadows, a
/// soft ambient light darkened in corners, under and beside furniture (contact shadows), and a little sky light
/// from above. The result is a brightness factor per point (1 = fully lit white).
/// </summary>
internal sealed class RoomLighting(RoomLayout layout)
{
    private const float Ambient = 0.5f;
    private const float Sky = 0.1f;
    private const float Key = 0.62f;

    /// <summary>Half-angle spread of the light's rays, so that shadows have soft edges.</summary>
    private const float Softness = 0.05f;

    private static readonly Vector3[] m_RayOffsets = [new(1, 0, 0), new(-1, 0, 0), new(0, 0, 1), new(0, 0, -1), Vector3.Zero];

    private readonly RoomBox[] casters = [.. layout.Boxes.Where(b => b.Occludes)];

    /// <summary>How brightly a point with outward <paramref name="normal"/> is lit.</summary>
    public float At(Vector3 point, Vector3 normal)
    {
        var toLight = -RoomLayout.KeyLightDirection;
        float facing = Vector3.Dot(normal, toLight);
        float direct = 0f;
        if (facing > 0f)
        {
            var start = point + normal * 0.003f;
            int lit = 0;
            foreach (var offset in m_RayOffsets)
            {
                var ray = Vector3.Normalize(toLight + offset * Softness);
                if (!Blocked(start, start + ray * 6f))
                {
                    lit++;
                }
            }
            direct = facing * lit / m_RayOffsets.Length;
        }
        float sky = Sky * (0.5f + 0.5f * normal.Y);
        return (Ambient + sky) * Occlusion(point, normal) + Key * direct;
    }

    private bool Blocked(Vector3 from, Vector3 to)
    {
        foreach (var box in casters)
        {
            if (box.Blocks(from, to))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>1 in the open, less where furniture or the room's corners take away part of the sky.</summary>
    private float Occlusion(Vector3 point, Vector3 normal)
    {
        float occluded = 0f;
        foreach (var box in casters)
        {
            var nearest = box.Nearest(point);
            var toBox = nearest - point;
            float distance = toBox.Length();
            if (distance < 0.004f)
            {
                // The point lies on this box.
                continue;
            }
            float inFront = Vector3.Dot(normal, toBox / distance);
            if (inFront <= 0f)
            {
                continue;
            }
            float size = MathF.Min(1f, MathF.Sqrt(box.Size.X * box.Size.Z + box.Size.Y * MathF.Max(box.Size.X, box.Size.Z)));
            occluded += inFront * (0.45f * MathF.Exp(-distance / 0.07f) + 0.3f * size * MathF.Exp(-distance / 0.45f));
        }
        // The room's own corners: floor, ceiling and walls meet at right angles.
        var low = new Vector3(-2.5f, 0f, -2f);
        var high = new Vector3(2.5f, RoomLayout.Height, 4f);
        for (int axis = 0; axis < 3; axis++)
        {
            if (MathF.Abs(normal[axis]) > 0.5f)
            {
                continue;
            }
            float gap = MathF.Min(point[axis] - low[axis], high[axis] - point[axis]);
            occluded += 0.28f * MathF.Exp(-MathF.Max(gap, 0f) / 0.18f);
        }
        return System.Math.Clamp(1f - occluded, 0.3f, 1f);
    }
}
