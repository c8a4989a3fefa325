using Raylib_cs;

namespace Seesaw.Engine.Raylib;

/// <summary>
/// A shader that paints each vertex's colour as it is, for everything drawn without a texture (the
/// sky, meshes, particles, filled shapes). Raylib's default shader also samples a white texture at
/// every pixel, which a software renderer pays for in full; the picture is the same. A tint (what
/// a dialog's dim would do to what lies beneath it) can be set for what it draws next.
/// </summary>
public sealed class PlainColourShader : IDisposable
{
    private const string VertexCode = """
        #version 330
        in vec3 vertexPosition;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec4 fragColor;
        void main()
        {
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentCode = """
        #version 330
        in vec4 fragColor;
        uniform float tintKeep;
        uniform vec3 tintAdd;
        out vec4 finalColor;
        void main()
        {
            finalColor = vec4(fragColor.rgb * tintKeep + tintAdd, fragColor.a);
        }
        """;

    private readonly Shader _shader;
    private readonly int _tintKeepLocation = -1, _tintAddLocation = -1;
    private Tint _tint = Tint.None;

    /// <summary>Compiles the shader; call once the window is open. Where it cannot be compiled the
    /// default shader is used instead.</summary>
    public PlainColourShader()
    {
        var shader = Raylib_cs.Raylib.LoadShaderFromMemory(VertexCode, FragmentCode);
        if (Raylib_cs.Raylib.IsShaderValid(shader) && shader.Id != Rlgl.GetShaderIdDefault()) _shader = shader;
        _tintKeepLocation = UniformLocation("tintKeep");
        _tintAddLocation = UniformLocation("tintAdd");
        SetUniforms(Tint.None);
    }

    /// <summary>Whether <see cref="SetTint"/> works: the shader is there with its tint uniforms.</summary>
    public bool CanTint => _tintKeepLocation >= 0 && _tintAddLocation >= 0;

    /// <summary>Tints what is drawn with this shader from now on; draw what went before first.</summary>
    internal void SetTint(Tint tint)
    {
        if (!CanTint || tint == _tint) return;
        Rlgl.DrawRenderBatchActive(); // what is batched so far was meant with the tint before
        SetUniforms(tint);
    }

    private void SetUniforms(Tint tint)
    {
        _tint = tint;
        if (_tintKeepLocation < 0 || _tintAddLocation < 0) return;
        Raylib_cs.Raylib.SetShaderValue(_shader, _tintKeepLocation, tint.Keep, ShaderUniformDataType.Float);
        Raylib_cs.Raylib.SetShaderValue(_shader, _tintAddLocation, tint.Add / 255f, ShaderUniformDataType.Vec3);
    }

    /// <summary>The shader program, or 0 where it could not be compiled.</summary>
    public uint Id => _shader.Id;

    /// <summary>Where the uniform of that name is, or −1.</summary>
    public int UniformLocation(string name) => _shader.Id == 0 ? -1 : Raylib_cs.Raylib.GetShaderLocation(_shader, name);

    /// <summary>Where the vertex attribute of that name is (raylib binds vertexPosition and vertexColor
    /// to places of its own when it links a shader), or −1.</summary>
    public int AttributeLocation(string name) => _shader.Id == 0 ? -1 : Raylib_cs.Raylib.GetShaderLocationAttrib(_shader, name);

    /// <summary>Draws what follows with this shader, until <see cref="End"/>.</summary>
    public void Begin()
    {
        if (_shader.Id != 0) Raylib_cs.Raylib.BeginShaderMode(_shader);
    }

    public void End()
    {
        if (_shader.Id != 0) Raylib_cs.Raylib.EndShaderMode();
    }

    public void Dispose()
    {
        if (_shader.Id != 0) Raylib_cs.Raylib.UnloadShader(_shader);
    }
}
