/*
 * Runs the bloom and grading passes for screen cameras that have post-processing. Initialize
 * compiles both shaders through InitializePost. In each frame RenderCamera asks PostTarget for the
 * texture to draw such a camera into, closes texture mode, then calls CompositePost, which reads
 * that texture and draws the result to the screen. The two targets are shared by these cameras and
 * kept between frames until the size changes or Shutdown calls ReleasePost.
 */
using System.Numerics;
using RL = Raylib_cs;

namespace Trakora.Engine.Rendering;

/// <summary>
/// Post-processing of a screen camera with an enabled <see cref="PostProcessLayer"/>: the camera draws into a texture of
/// the screen's size; a bright pass writes what is brighter than the threshold into a quarter-size texture (four filtered
/// fetches a pixel, which blur it); one full-screen pass then grades the picture, adds the blurred bright parts and darkens the corners.
/// </summary>
public static unsafe partial class Renderer
{
    private static RL.Shader _bright, _grade;
    private static RL.RenderTexture2D _sceneTarget, _bloomTarget;
    /// <summary>
    /// Size of the existing targets; zero width means there are none.
    /// </summary>
    private static int _targetW, _targetH;
    private static int _locBrightThreshold, _locBrightTexel, _locGradeBloom, _locGradeParams, _locGradeTint;

    private const string ScreenVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        void main() { fragTexCoord = vertexTexCoord; gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;

    /// <summary>
    /// The smoothstep brings bloom in gradually: with threshold 0.8, a brightest channel of 0.8
    /// gives nothing and 0.925 gives half the colour.
    /// </summary>
    private const string BrightFragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform float threshold;
        out vec4 finalColor;
        uniform vec2 texel;         // of the source picture
        vec3 bright(vec2 uv)
        {
            vec3 c = texture(texture0, uv).rgb;
            return c * smoothstep(threshold, threshold + 0.25, max(c.r, max(c.g, c.b)));
        }
        void main()
        {
            // Four filtered fetches spread over the quarter-size pixel and its neighbours: the blur of the bloom.
            vec2 d = texel * 2.5;
            vec3 b = bright(fragTexCoord + vec2(-d.x, -d.y)) + bright(fragTexCoord + vec2(d.x, -d.y))
                   + bright(fragTexCoord + vec2(-d.x, d.y)) + bright(fragTexCoord + vec2(d.x, d.y));
            finalColor = vec4(b * 0.25, 1.0);
        }
        """;

    /// <summary>
    /// Bloom is added first, so saturation, contrast and tint act on the glow too. Contrast pivots
    /// on 0.5: at 1.2, a value of 0.75 becomes 0.8. For the vignette, dot(d, d) * 2 is 0 in the
    /// centre, 0.5 at the middle of an edge and 1 in a corner, so edge middles lose half the
    /// vignette strength and corners all of it.
    /// </summary>
    private const string GradeFragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform sampler2D bloom;
        uniform vec4 gradeParams;   // saturation, contrast, bloom intensity, vignette
        uniform vec3 tint;
        out vec4 finalColor;
        void main()
        {
            vec3 c = texture(texture0, fragTexCoord).rgb;
            c += texture(bloom, fragTexCoord).rgb * gradeParams.z;
            float grey = dot(c, vec3(0.299, 0.587, 0.114));
            c = mix(vec3(grey), c, gradeParams.x);
            c = (c - 0.5) * gradeParams.y + 0.5;
            c *= tint;
            vec2 d = fragTexCoord - 0.5;
            c *= 1.0 - gradeParams.w * smoothstep(0.25, 0.75, dot(d, d) * 2.0);
            finalColor = vec4(clamp(c, 0.0, 1.0), 1.0);
        }
        """;

    private static void InitializePost()
    {
        _bright = RL.Raylib.LoadShaderFromMemory(ScreenVertex, BrightFragment);
        _grade = RL.Raylib.LoadShaderFromMemory(ScreenVertex, GradeFragment);
        _locBrightThreshold = Loc(_bright, "threshold"); _locBrightTexel = Loc(_bright, "texel");
        _locGradeBloom = Loc(_grade, "bloom"); _locGradeParams = Loc(_grade, "gradeParams");
        _locGradeTint = Loc(_grade, "tint");
    }

    private static void ReleasePost()
    {
        ReleasePostTargets();
        RL.Raylib.UnloadShader(_bright);
        RL.Raylib.UnloadShader(_grade);
    }

    /// <summary>
    /// Does nothing without targets; otherwise zeroes the size so that PostTarget makes new ones.
    /// </summary>
    private static void ReleasePostTargets()
    {
        if (_targetW == 0) return;
        RL.Raylib.UnloadRenderTexture(_sceneTarget);
        RL.Raylib.UnloadRenderTexture(_bloomTarget);
        _targetW = _targetH = 0;
    }

    /// <summary>The screen-size target a post-processed camera draws into (made again when the window changes size).</summary>
    private static RL.RenderTexture2D PostTarget(int w, int h)
    {
        if (_targetW == w && _targetH == h) return _sceneTarget;
        ReleasePostTargets();
        _sceneTarget = RL.Raylib.LoadRenderTexture(w, h);
        // A quarter of 1280x720 is 320x180; the minimum of 1 keeps a side under 4 pixels from
        // becoming zero.
        _bloomTarget = RL.Raylib.LoadRenderTexture(Math.Max(1, w / 4), Math.Max(1, h / 4));
        RL.Raylib.SetTextureFilter(_sceneTarget.Texture, RL.TextureFilter.Bilinear);
        RL.Raylib.SetTextureFilter(_bloomTarget.Texture, RL.TextureFilter.Bilinear);
        _targetW = w; _targetH = h;
        return _sceneTarget;
    }

    /// <summary>Draws the camera's finished picture to the screen through the bright pass and the grading pass.</summary>
    private static void CompositePost(PostProcessLayer post, int w, int h)
    {
        // Needs PostTarget to have run for this camera and its texture mode to be closed, since
        // the scene texture is now read.
        var scene = _sceneTarget.Texture;
        // Render textures are stored bottom row first: a negative source height turns them the right way up.
        var src = new RL.Rectangle(0, 0, scene.Width, -scene.Height);
        RL.Raylib.BeginTextureMode(_bloomTarget);
        float threshold = post.BloomThreshold;
        if (_locBrightThreshold >= 0) RL.Raylib.SetShaderValue(_bright, _locBrightThreshold, &threshold, RL.ShaderUniformDataType.Float);
        SetVec2(_bright, _locBrightTexel, new Vector2(1f / scene.Width, 1f / scene.Height));
        RL.Raylib.BeginShaderMode(_bright);
        // The flip keeps the bloom stored bottom row first like the scene, so the grading shader
        // can read both at the same fragTexCoord.
        RL.Raylib.DrawTexturePro(scene, src, new RL.Rectangle(0, 0, _bloomTarget.Texture.Width, _bloomTarget.Texture.Height), Vector2.Zero, 0, RL.Color.White);
        RL.Raylib.EndShaderMode();
        RL.Raylib.EndTextureMode();
        RenderStats.AddBatch(scene.Id);

        var bloomTex = _bloomTarget.Texture;
        // The order must match the components of gradeParams in the shader.
        var p = new Vector4(post.Saturation, post.Contrast, post.BloomIntensity, post.Vignette);
        var tint = post.Tint.ToVector3();
        SetVec4(_grade, _locGradeParams, p); SetVec3(_grade, _locGradeTint, tint);
        RL.Raylib.BeginShaderMode(_grade);
        // Must follow BeginShaderMode: switching shaders flushes raylib's batch, which forgets
        // extra textures bound before it.
        if (_locGradeBloom >= 0) RL.Raylib.SetShaderValueTexture(_grade, _locGradeBloom, bloomTex);
        RL.Raylib.DrawTexturePro(scene, src, new RL.Rectangle(0, 0, w, h), Vector2.Zero, 0, RL.Color.White);
        RL.Raylib.EndShaderMode();
        // Counted under the bloom's id because AddBatch ignores a repeat of the last id, and the
        // bright pass already used the scene's.
        RenderStats.AddBatch(bloomTex.Id);
    }
}
