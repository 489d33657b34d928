/*
 * Supplies the text, icons and order of the five first-run tutorial pages as plain data. There is
 * no state and no logic: one call builds the slides, from a welcome through camera and face
 * tracking to sharing and recording. The messages carry inline tags, with <br> for line breaks and
 * <b> for bold, so whatever shows them has to interpret rich text.
 */
using Sparrowcap.Platform.UI.Graphics;
using Sparrowcap.Shell.Tutorial;

namespace Sparrowcap.Scenes.Tutorial;

/// <summary>The slides of the first-run tutorial.</summary>
public static class TutorialSlides
{
    /// <summary>
    /// Each call builds a new list with new slide objects, so a caller that changes its copy does
    /// not affect the next caller's.
    /// </summary>
    public static List<TutorialData> All() =>
    [
        new()
        {
            // Index is typed by hand and equals the slide's position in the list, 0 to 4 here.
            // Inserting or moving a slide means renumbering the ones after it, or position and
            // Index drift apart.
            Index = 0,
            Titel = "Welcome to sparrowcap",
            Icon = Icons.Record,
            Message = "Film with your phone and take home what its AR tracking saw: the path of the camera, a face, "
                + "the surfaces around you.<br><br>Bring it into <b>Blender</b> to match your 3D scenes to real footage.",
        },
        new()
        {
            Index = 1,
            Titel = "Film the camera path",
            Icon = Icons.SwitchCamera,
            Message = "In <b>camera tracking</b>, move the phone slowly until the floor and table tops show up as surfaces."
                + "<br><br><b>Double-tap</b> a surface to place a reference marker (up to five), <b>hold</b> a marker to remove it. "
                + "Markers are fixed points you can line up in Blender.",
        },
        new()
        {
            Index = 2,
            Titel = "Capture a face",
            Icon = Icons.Eye,
            Message = "Press the <b>switch</b> button for <b>face tracking</b> and look into the front camera."
                + "<br><br>sparrowcap records the face mesh, its geometry and the pose of the head, frame by frame. "
                + "Keep your face in view and well lit.",
        },
        new()
        {
            Index = 3,
            Titel = "From recording to Blender",
            Icon = Icons.Share,
            Message = "Each recording is a folder named by its time stamp. Every kind of data streams into its own JSON file: "
                + "camera pose and projection, face mesh, point cloud, markers, and a movie of the camera view if you like."
                + "<br><br>Share recordings from the <b>file browser</b> as zip archives and open them with the Blender importer.",
        },
        new()
        {
            Index = 4,
            Titel = "Ready when you are",
            Icon = Icons.Check,
            Message = "Press the <b>record</b> button to start and press it again to stop; the timer shows how long you have filmed."
                + "<br><br>In the <b>settings</b> you choose which data is recorded. Tap <b>start tracking</b> to begin.",
        },
    ];
}
