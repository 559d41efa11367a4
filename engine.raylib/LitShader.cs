using Raylib_cs;

namespace Morrowick.Engine.Raylib;

/// <summary>The shader every mesh renderer is drawn with: directional light, ambient, fog, vertex and material colour, optional texture; one program for each mix of these a material uses.</summary>
internal sealed unsafe class LitShader : IDisposable
{
    private const string VertexSource = """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;

        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;

        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        out vec4 fragColor;
        out vec3 fragLight;

        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord;
            fragNormal = mat3(matNormal) * vertexNormal;
            fragColor = vertexColor;
            fragLight = vec3(1.0);
        #if LIGHT_PER_VERTEX
            float len = length(fragNormal);
            if (len > 1e-5) fragLight = ambientColor + lightColor * max(dot(fragNormal / len, -lightDirection), 0.0);
        #endif
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // One program per material kind, the choices made when compiling: llvmpipe runs both sides of a
    // branch for every pixel, so a uniform switch would still pay for the texture fetch and the light.
    private const string FragmentSource = """
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        in vec4 fragColor;
        in vec3 fragLight;

        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform vec3 cameraPosition;
        uniform vec3 fogColor;
        uniform float fogScale;
        uniform float fogOffset;

        out vec4 finalColor;

        void main()
        {
            vec4 base = colDiffuse;
        #if VERTEX_COLORS
            base *= fragColor;
        #endif
        #if TEXTURED
            // Our UVs start at the bottom of the image; raylib's textures start at the top row.
            base *= texture(texture0, vec2(fragTexCoord.x, 1.0 - fragTexCoord.y));
        #endif
            vec3 rgb = base.rgb;
        #if LIGHT_PER_VERTEX
            rgb = base.rgb * fragLight;
        #elif LIT
            float len = length(fragNormal);
            if (len > 1e-5)
            {
                vec3 n = fragNormal / len;
                float diffuse = max(dot(n, -lightDirection), 0.0);
                rgb = base.rgb * (ambientColor + lightColor * diffuse);
            }
        #endif
            float d = distance(fragPosition, cameraPosition);
            float fog = clamp(d * fogScale - fogOffset, 0.0, 1.0);
            finalColor = vec4(mix(rgb, fogColor, fog), base.a);
        }
        """;

    private readonly Variant?[] _variants = new Variant?[16];
    private Variant _current;
    private int _frame;
    private SceneLighting _lighting = null!;
    private Vec3 _cameraPosition;
    private Color _fogColor;

    public LitShader()
    {
        _current = Get(lit: true, useVertexColors: true, useTexture: false);
    }

    /// <summary>The program last chosen by <see cref="SetMaterial"/>.</summary>
    public Shader Shader => _current.Shader;

    public void SetFrame(SceneLighting l, Vec3 cameraPosition, Color fogColor)
    {
        _lighting = l;
        _cameraPosition = cameraPosition;
        _fogColor = fogColor;
        _frame++;
        _current.Upload(this);
    }

    /// <summary>Makes the program for this kind of material current (its frame values set) and returns it.</summary>
    /// <param name="lightPerVertex">The mesh's faces are flat (<see cref="GpuMeshCache.FlatFaces"/>): the light is worked out per vertex.</param>
    public Shader SetMaterial(bool lit, bool useVertexColors, bool useTexture, bool lightPerVertex = false)
    {
        _current = Get(lit, useVertexColors, useTexture, lit && lightPerVertex);
        _current.Upload(this);
        return _current.Shader;
    }

    private Variant Get(bool lit, bool useVertexColors, bool useTexture, bool lightPerVertex = false)
    {
        int key = (lit ? 1 : 0) | (useVertexColors ? 2 : 0) | (useTexture ? 4 : 0) | (lightPerVertex ? 8 : 0);
        return _variants[key] ??= new Variant(lit, useVertexColors, useTexture, lightPerVertex);
    }

    private sealed class Variant
    {
        private readonly int _lightDirection, _lightColor, _ambientColor, _cameraPosition, _fogColor, _fogScale, _fogOffset;
        private int _frame = -1;

        public Variant(bool lit, bool useVertexColors, bool useTexture, bool lightPerVertex)
        {
            string defines = $"#version 330\n#define LIT {(lit ? 1 : 0)}\n#define VERTEX_COLORS {(useVertexColors ? 1 : 0)}\n" +
                $"#define TEXTURED {(useTexture ? 1 : 0)}\n#define LIGHT_PER_VERTEX {(lightPerVertex ? 1 : 0)}\n";
            Shader = Raylib_cs.Raylib.LoadShaderFromMemory(defines + VertexSource, defines + FragmentSource);
            if (!Raylib_cs.Raylib.IsShaderValid(Shader) || Shader.Id == Rlgl.GetShaderIdDefault())
                throw new InvalidOperationException("The lit shader did not compile (OpenGL 3.3 is required); see the raylib log above.");
            _lightDirection = Location("lightDirection");
            _lightColor = Location("lightColor");
            _ambientColor = Location("ambientColor");
            _cameraPosition = Location("cameraPosition");
            _fogColor = Location("fogColor");
            _fogScale = Location("fogScale");
            _fogOffset = Location("fogOffset");
        }

        public Shader Shader { get; }

        private int Location(string name) => Raylib_cs.Raylib.GetShaderLocation(Shader, name);

        /// <summary>Sets this frame's light, camera and fog, once a frame per program.</summary>
        public void Upload(LitShader owner)
        {
            if (_frame == owner._frame || owner._lighting is not { } l) return;
            _frame = owner._frame;
            Vec3(_lightDirection, l.LightDirection.Normalized);
            Rgb(_lightColor, l.LightColor);
            Rgb(_ambientColor, l.AmbientColor);
            Vec3(_cameraPosition, owner._cameraPosition);
            Rgb(_fogColor, owner._fogColor);
            // (d - start) / (end - start) as one multiply-add a pixel.
            float scale = 1f / MathF.Max(l.FogEnd - l.FogStart, 0.001f);
            Float(_fogScale, scale);
            Float(_fogOffset, l.FogStart * scale);
        }

        private void Float(int loc, float value) => Raylib_cs.Raylib.SetShaderValue(Shader, loc, &value, ShaderUniformDataType.Float);

        private void Vec3(int loc, Vec3 v)
        {
            float* p = stackalloc float[3] { v.X, v.Y, v.Z };
            Raylib_cs.Raylib.SetShaderValue(Shader, loc, p, ShaderUniformDataType.Vec3);
        }

        private void Rgb(int loc, Color c)
        {
            float* p = stackalloc float[3] { c.R, c.G, c.B };
            Raylib_cs.Raylib.SetShaderValue(Shader, loc, p, ShaderUniformDataType.Vec3);
        }
    }

    public void Dispose()
    {
        foreach (var v in _variants)
            if (v is not null) Raylib_cs.Raylib.UnloadShader(v.Shader);
    }
}
