namespace Sparrowcap.Desktop.Rendering;

/// <summary>
/// The draw states the app's scenes use, prepared when the window opens (<see cref="DrawPreparation"/>). A state
/// missing here is logged the first time it is drawn; the window test that walks through the scenes fails on it.
/// </summary>
public static class PreparedDraws
{
    public static readonly IReadOnlySet<DrawState> All = Build();

    private static HashSet<DrawState> Build()
    {
        var states = new HashSet<DrawState>();
        // The simulated room and person, which the device's image camera draws on the screen or, when the camera's
        // configuration is coarser than the screen, into a picture of its own resolution.
        foreach (var target in new[] { DrawTarget.Screen, DrawTarget.Picture })
        {
            states.Add(Surface(Shading.Unlit, MeshLayout.ColoredStreams, textured: true, target));
            foreach (bool glossy in new[] { false, true })
            {
                states.Add(Surface(Shading.Lit, MeshLayout.Primitive, textured: false, target, glossy: glossy));
                states.Add(Surface(Shading.Lit, MeshLayout.Primitive, textured: true, target, glossy: glossy));
            }
            states.Add(Surface(Shading.Lit, MeshLayout.ColoredStreams, textured: false, target, glossy: true));
        }
        // What the AR camera draws over the image (the point cloud, planes, faces) and the viewer's scene.
        states.Add(Surface(Shading.Points, MeshLayout.ColoredStreams, textured: false, DrawTarget.Screen));
        states.Add(Surface(Shading.Points, MeshLayout.Streams, textured: false, DrawTarget.Screen, blendedPass: true));
        states.Add(Surface(Shading.Unlit, MeshLayout.Streams, textured: true, DrawTarget.Screen, blendedPass: true, edgeFade: true));
        states.Add(Surface(Shading.Unlit, MeshLayout.ColoredStreams, textured: false, DrawTarget.Screen, blendedPass: true));
        states.Add(Surface(Shading.Unlit, MeshLayout.Primitive, textured: false, DrawTarget.Screen));
        states.Add(DrawState.Ribbon(DrawTarget.Screen, writesDepth: false));
        return states;
    }

    private static DrawState Surface(Shading shading, MeshLayout layout, bool textured, DrawTarget target, bool blendedPass = false, bool edgeFade = false, bool glossy = false) =>
        DrawState.Mesh(SurfaceVariant.Of(blendedPass, shading, edgeFade, glossy ? 1f : 0f), layout, textured, target, writesDepth: !blendedPass);
}
