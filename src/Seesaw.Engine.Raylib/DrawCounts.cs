namespace Seesaw.Engine.Raylib;

/// <summary>What one frame drew, counted while it is drawn, for the frame log.</summary>
internal sealed class DrawCounts
{
    /// <summary>Mesh renderers drawn.</summary>
    public int Meshes;
    /// <summary>Vertices of the 3D part (meshes and particles) sent to the batch.</summary>
    public int Vertices;
    public int Particles;
    /// <summary>Images, buttons and labels drawn.</summary>
    public int UiElements;
    /// <summary>Characters of text drawn, a shadowed text counting twice.</summary>
    public int Glyphs;
    /// <summary>Times the interface's drawing had raylib draw its batch so far (a change of shader,
    /// or of the outlined text's colours): each one draw call at least.</summary>
    public int UiBatches;
    /// <summary>What became of the still picture: "kept" (put back), "sky" or "taken" (its sky, then its meshes drawn into it, and everything drawn), or "" (none: everything drawn).</summary>
    public string Picture = "";

    public void Clear()
    {
        Meshes = Vertices = Particles = UiElements = Glyphs = UiBatches = 0;
        Picture = "";
    }
}
