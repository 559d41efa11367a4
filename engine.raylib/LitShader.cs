using Raylib_cs;

namespace Morrowick.Engine.Raylib;

/// <summary>The one shader every mesh renderer is drawn with: directional light, ambient, fog, vertex and material colour, optional texture.</summary>
internal sealed unsafe class LitShader : IDisposable
{
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;

        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;

        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        out vec4 fragColor;

        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord;
            fragNormal = mat3(matNormal) * vertexNormal;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentSource = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        in vec4 fragColor;

        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform int useTexture;
        uniform int useVertexColors;
        uniform int lit;
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform vec3 cameraPosition;
        uniform vec3 fogColor;
        uniform float fogStart;
        uniform float fogEnd;

        out vec4 finalColor;

        void main()
        {
            vec4 base = colDiffuse;
            if (useVertexColors == 1) base *= fragColor;
            // Our UVs start at the bottom of the image; raylib's textures start at the top row.
            if (useTexture == 1) base *= texture(texture0, vec2(fragTexCoord.x, 1.0 - fragTexCoord.y));
            vec3 rgb = base.rgb;
            float len = length(fragNormal);
            if (lit == 1 && len > 1e-5)
            {
                vec3 n = fragNormal / len;
                float diffuse = max(dot(n, -lightDirection), 0.0);
                rgb = base.rgb * (ambientColor + lightColor * diffuse);
            }
            float d = distance(fragPosition, cameraPosition);
            float fog = clamp((d - fogStart) / max(fogEnd - fogStart, 0.001), 0.0, 1.0);
            finalColor = vec4(mix(rgb, fogColor, fog), base.a);
        }
        """;

    private readonly int _useTexture, _useVertexColors, _lit, _lightDirection, _lightColor, _ambientColor,
        _cameraPosition, _fogColor, _fogStart, _fogEnd;

    public LitShader()
    {
        Shader = Raylib_cs.Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        if (!Raylib_cs.Raylib.IsShaderValid(Shader) || Shader.Id == Rlgl.GetShaderIdDefault())
            throw new InvalidOperationException("The lit shader did not compile (OpenGL 3.3 is required); see the raylib log above.");
        _useTexture = Location("useTexture");
        _useVertexColors = Location("useVertexColors");
        _lit = Location("lit");
        _lightDirection = Location("lightDirection");
        _lightColor = Location("lightColor");
        _ambientColor = Location("ambientColor");
        _cameraPosition = Location("cameraPosition");
        _fogColor = Location("fogColor");
        _fogStart = Location("fogStart");
        _fogEnd = Location("fogEnd");
    }

    public Shader Shader { get; }

    private int Location(string name) => Raylib_cs.Raylib.GetShaderLocation(Shader, name);

    public void SetFrame(SceneLighting l, Vec3 cameraPosition, Color fogColor)
    {
        Vec3(_lightDirection, l.LightDirection.Normalized);
        Rgb(_lightColor, l.LightColor);
        Rgb(_ambientColor, l.AmbientColor);
        Vec3(_cameraPosition, cameraPosition);
        Rgb(_fogColor, fogColor);
        Float(_fogStart, l.FogStart);
        Float(_fogEnd, l.FogEnd);
    }

    public void SetMaterial(bool lit, bool useVertexColors, bool useTexture)
    {
        Int(_lit, lit ? 1 : 0);
        Int(_useVertexColors, useVertexColors ? 1 : 0);
        Int(_useTexture, useTexture ? 1 : 0);
    }

    private void Int(int loc, int value) => Raylib_cs.Raylib.SetShaderValue(Shader, loc, &value, ShaderUniformDataType.Int);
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

    public void Dispose() => Raylib_cs.Raylib.UnloadShader(Shader);
}
