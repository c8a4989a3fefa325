using System.Numerics;

namespace Seesaw.Engine.Raylib;

/// <summary>The six planes that bound what the camera sees, to leave out shapes wholly outside them.</summary>
internal sealed class ViewVolume
{
    private readonly Vector4[] _planes = new Vector4[6];

    /// <summary>Takes the planes from the camera's view and projection (System.Numerics' row-vector
    /// convention, depth 0 to 1); each plane keeps what is inside on its positive side.</summary>
    public void Set(in Matrix4x4 viewProjection)
    {
        var m = viewProjection;
        var x = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var y = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var z = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var w = new Vector4(m.M14, m.M24, m.M34, m.M44);
        _planes[0] = w + x; _planes[1] = w - x;
        _planes[2] = w + y; _planes[3] = w - y;
        _planes[4] = z; _planes[5] = w - z;
        for (int i = 0; i < _planes.Length; i++)
        {
            var p = _planes[i];
            _planes[i] = p / new Vector3(p.X, p.Y, p.Z).Length();
        }
    }

    /// <summary>Whether the unit cube centred on the origin, carried by <paramref name="transform"/>,
    /// may reach into the view (judged by a sphere round it, so the answer errs on showing).</summary>
    public bool MayShow(in Matrix4x4 transform)
    {
        var centre = transform.Translation;
        float radius = 0.5f * (new Vector3(transform.M11, transform.M12, transform.M13).Length()
            + new Vector3(transform.M21, transform.M22, transform.M23).Length()
            + new Vector3(transform.M31, transform.M32, transform.M33).Length());
        float margin = -radius * 1.01f - 1e-4f;
        foreach (var p in _planes)
            if (p.X * centre.X + p.Y * centre.Y + p.Z * centre.Z + p.W < margin) return false;
        return true;
    }
}
