using System.Numerics;
using Raylib_cs;
using Sparrowcap.Platform.Engine.Diagnostics;

namespace Sparrowcap.Desktop.Rendering;

/// <summary>How a surface is shaded.</summary>
public enum Shading
{
    /// <summary>Lambert from the scene's light plus ambient, lit on both sides.</summary>
    Lit = 0,

    /// <summary>Texture and colour as they are.</summary>
    Unlit = 1,

    /// <summary>Round point sprites spread towards the camera.</summary>
    Points = 2,
}

/// <summary>
/// The one shader every mesh draw goes through: texture × material colour × vertex colour, optional lighting, optional
/// alpha fade from texture channel 1 (clamped, or feathered towards an end value), and point sprites. Raylib fills the matrices, texture and colour uniforms.
/// </summary>
public sealed class SurfaceShader : IDisposable
{
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec2 vertexTexCoord2;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec2 pointExtent;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec2 fragTexCoord2;
        out vec3 fragNormal;
        out vec4 fragColor;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord;
            fragTexCoord2 = vertexTexCoord2;
            fragNormal = vec3(matNormal * vec4(vertexNormal, 0.0));
            fragColor = vertexColor;
            vec4 clip = mvp * vec4(vertexPosition, 1.0);
            // Point sprites: a view-space offset of the corner, which in clip space is a scale of x and y.
            clip.xy += vertexTexCoord2 * pointExtent;
            gl_Position = clip;
        }
        """;

    /// <summary>
    /// Each variant is compiled with only the code it needs (BLENDED: discards; LIT, POINTS, EDGE_FADE, GLOSSY): software
    /// GL runs both sides of a branch on a uniform for every pixel, so a branch it skips still costs its whole work.
    /// </summary>
    private const string FragmentSource = """
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec2 fragTexCoord2;
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform vec3 viewPosition;
        uniform float featherEnd;
        uniform float gloss;
        out vec4 finalColor;
        void main()
        {
            #if defined(BLENDED) && defined(POINTS)
            if (dot(fragTexCoord2, fragTexCoord2) > 1.0) discard;
            #endif
            vec4 color = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            #ifdef EDGE_FADE
            float u = fragTexCoord2.x;
            // A feathered edge: whole up to u = 1, gone at featherEnd (kept above 1 so the step is defined).
            color.a *= featherEnd > 0.0 ? 1.0 - smoothstep(1.0, max(featherEnd, 1.0001), u) : clamp(u, 0.0, 1.0);
            #endif
            #ifdef BLENDED
            if (color.a < 0.004) discard;
            #endif
            #ifdef LIT
            vec3 n = normalize(fragNormal);
            vec3 toView = normalize(viewPosition - fragPosition);
            if (dot(n, toView) < 0.0) n = -n;
            float diffuse = max(dot(n, -lightDirection), 0.0);
            color.rgb *= ambientColor + lightColor * diffuse;
            #ifdef GLOSSY
            // A Blinn-Phong highlight, sharper and brighter the glossier the surface.
            float facing = max(dot(n, normalize(toView - lightDirection)), 0.0);
            color.rgb += lightColor * gloss * 0.6 * pow(facing, 8.0 + 56.0 * gloss);
            #endif
            #endif
            finalColor = color;
        }
        """;

    /// <summary>rlgl's values for culling front and back faces (back is what its 2D drawing expects).</summary>
    private const int CullFront = 0;
    private const int CullBack = 1;

    private readonly DeveloperLog log;
    private readonly DrawPass pass;
    private readonly Dictionary<SurfaceVariant, Program> programs = [];
    private Scene scene;
    private int sceneVersion;

    public SurfaceShader(DeveloperLog log, DrawPass pass)
    {
        this.log = log;
        this.pass = pass;
    }

    /// <summary>Per camera: where the light comes from and where the viewer is.</summary>
    public void SetScene(Vector3 lightDirection, Vector3 lightColor, Vector3 ambientColor, Vector3 viewPosition)
    {
        scene = new Scene(lightDirection, lightColor, ambientColor, viewPosition);
        sceneVersion++;
    }

    /// <summary>
    /// Draws a GPU mesh with a world transform (already in Raylib's layout). <paramref name="featherEnd"/> above 0
    /// feathers the edge fade (see <see cref="SurfaceLook.FeatherEndProperty"/>); <paramref name="gloss"/> above 0 adds
    /// a highlight to lit surfaces; a <paramref name="singleSided"/> mesh (a closed one, wound outwards) is drawn
    /// from the front only. The draw is made in the state of the current <see cref="DrawPass"/>; the mesh's
    /// <paramref name="layout"/> says which vertex channels it carries.
    /// </summary>
    public void Draw(Raylib_cs.Mesh mesh, MeshLayout layout, Texture2D texture, Raylib_cs.Color tint, Matrix4x4 transform, Shading shading, bool edgeFade, Vector2 pointExtent, float featherEnd = 0f, float gloss = 0f, bool singleSided = false)
    {
        // Opaque surfaces go through a variant without discards, so that the rasteriser can reject hidden fragments
        // before shading them (software GL does this only for shaders that never discard).
        var variant = SurfaceVariant.Of(pass.Blended, shading, edgeFade, gloss);
        pass.Meet(variant, layout, texture.Id != Rlgl.GetTextureIdDefault());
        var program = ProgramFor(variant);
        if (singleSided)
        {
            // The engine's left-handed world reaches GL through a mirrored view, which turns front faces clockwise.
            Rlgl.EnableBackfaceCulling();
            Rlgl.SetCullFace(CullFront);
        }
        program.Draw(mesh, texture, tint, transform, pointExtent, featherEnd, gloss);
        if (singleSided)
        {
            Rlgl.SetCullFace(CullBack);
            Rlgl.DisableBackfaceCulling();
        }
    }

    public void Dispose()
    {
        foreach (var program in programs.Values)
        {
            program.Dispose();
        }
        programs.Clear();
    }

    /// <summary>The variant's program, compiled the first time it is drawn with, and given the camera's scene.</summary>
    private Program ProgramFor(SurfaceVariant variant)
    {
        if (!programs.TryGetValue(variant, out var program))
        {
            program = new Program(variant.Header(), log);
            programs[variant] = program;
        }
        program.UseScene(scene, sceneVersion);
        return program;
    }

    /// <summary>The light and viewer of the camera being drawn.</summary>
    private readonly record struct Scene(Vector3 LightDirection, Vector3 LightColor, Vector3 AmbientColor, Vector3 ViewPosition);

    /// <summary>One compiled variant of the shader with its uniform locations.</summary>
    private sealed class Program : IDisposable
    {
        private readonly int lightDirectionLoc;
        private readonly int lightColorLoc;
        private readonly int ambientColorLoc;
        private readonly int viewPositionLoc;
        private readonly int featherEndLoc;
        private readonly int pointExtentLoc;
        private readonly int glossLoc;
        private Material material;
        private int appliedSceneVersion = -1;

        public Program(string header, DeveloperLog log)
        {
            var shader = Raylib.LoadShaderFromMemory(VertexSource, header + FragmentSource);
            if (shader.Id == Rlgl.GetShaderIdDefault())
            {
                log.Error("The surface shader did not compile; meshes are drawn flat with the default shader.");
            }
            lightDirectionLoc = Raylib.GetShaderLocation(shader, "lightDirection");
            lightColorLoc = Raylib.GetShaderLocation(shader, "lightColor");
            ambientColorLoc = Raylib.GetShaderLocation(shader, "ambientColor");
            viewPositionLoc = Raylib.GetShaderLocation(shader, "viewPosition");
            featherEndLoc = Raylib.GetShaderLocation(shader, "featherEnd");
            pointExtentLoc = Raylib.GetShaderLocation(shader, "pointExtent");
            glossLoc = Raylib.GetShaderLocation(shader, "gloss");
            material = Raylib.LoadMaterialDefault();
            material.Shader = shader;
        }

        /// <summary>Sets the camera's light and viewer, once per camera a program is drawn with.</summary>
        public void UseScene(in Scene scene, int version)
        {
            if (version == appliedSceneVersion)
            {
                return;
            }
            appliedSceneVersion = version;
            SetVector(lightDirectionLoc, scene.LightDirection);
            SetVector(lightColorLoc, scene.LightColor);
            SetVector(ambientColorLoc, scene.AmbientColor);
            SetVector(viewPositionLoc, scene.ViewPosition);
        }

        public unsafe void Draw(Raylib_cs.Mesh mesh, Texture2D texture, Raylib_cs.Color tint, Matrix4x4 transform, Vector2 pointExtent, float featherEnd, float gloss)
        {
            Raylib.SetShaderValue(material.Shader, glossLoc, gloss, ShaderUniformDataType.Float);
            Raylib.SetShaderValue(material.Shader, featherEndLoc, featherEnd, ShaderUniformDataType.Float);
            Raylib.SetShaderValue(material.Shader, pointExtentLoc, pointExtent, ShaderUniformDataType.Vec2);
            material.Maps[(int)MaterialMapIndex.Albedo].Texture = texture;
            material.Maps[(int)MaterialMapIndex.Albedo].Color = tint;
            Raylib.DrawMesh(mesh, material, transform);
        }

        private void SetVector(int location, Vector3 value) => Raylib.SetShaderValue(material.Shader, location, value, ShaderUniformDataType.Vec3);

        public unsafe void Dispose()
        {
            if (material.Maps is null)
            {
                return;
            }
            // The material's texture slots hold library textures; clear them so unloading the material frees only itself.
            material.Maps[(int)MaterialMapIndex.Albedo].Texture = default;
            Raylib.UnloadMaterial(material);
            material = default;
        }
    }
}
