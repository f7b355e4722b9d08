using Noctaris.Engine.Rendering;

namespace Noctaris.UI.Layout;

/// <summary>
/// A resizable nine-slice panel: a 4 × 4 grid mesh cut from one area of the texture, whose border rows
/// and columns keep their size while the middle stretches to <see cref="Wymiary"/>, placed by its anchor
/// (<see cref="Zaczepienie"/>) at <see cref="Pozycja"/>. Row 0 of the grid (y = 0) takes the top edge of
/// the texture area. The component owns the mesh it built last.
/// </summary>
public class BorderedGUI : Behaviour
{
    /// <summary>The panel's anchor.</summary>
    public enum eZaczepienie
    {
        LewyGorny = 0,
        PrawyGorny = 1,
        LewyDolny = 2,
        PrawyDolny = 3,
        Center = 4,
    }

    /// <summary>Corner of the panel's texture area: x from the left edge, y from the top edge.</summary>
    [Setting] public Vector2 _UvStart;

    [Setting] public Vector2 _UvSize;

    /// <summary>Left and right border width (x) and top and bottom border height (y) on the panel.</summary>
    [Setting] public Vector2 _BorderSize;

    /// <summary>The same borders in the texture.</summary>
    [Setting] public Vector2 _BorderSizeUV;

    [Setting] public eZaczepienie Zaczepienie;

    [Setting] public Vector2 Pozycja;

    /// <summary>Panel width and height.</summary>
    [Setting] public Vector2 Wymiary;

    public Vector3[] newVertices = new Vector3[16];
    public Vector3[] newNormals = new Vector3[16];
    public int[] newTriangles = new int[54];
    public Vector2[] newUVs = new Vector2[16];
    public Mesh? mesh;
    public MeshFilter? m_COMeshFilter;

    /// <summary>The panel width; setting it rebuilds the mesh.</summary>
    public float Szerokosc
    {
        get => Wymiary.X;
        set
        {
            Wymiary.X = value;
            Build();
        }
    }

    protected override void OnCreate()
    {
        m_COMeshFilter = GetComponent<MeshFilter>();
        Build();
    }

    /// <summary>New grid arrays and a new mesh (the old one is let go), sized, mapped, one sub-mesh, white, bounds recalculated.</summary>
    public virtual void Build()
    {
        newVertices = new Vector3[16];
        newNormals = new Vector3[16];
        newUVs = new Vector2[16];
        newTriangles = new int[54];
        int k = 0;
        for (int row = 0; row < 3; row++)
        {
            int b = 4 * row;
            for (int c = 0; c < 3; c++)
            {
                newTriangles[k++] = b + c;
                newTriangles[k++] = b + c + 5;
                newTriangles[k++] = b + c + 1;
                newTriangles[k++] = b + c;
                newTriangles[k++] = b + c + 4;
                newTriangles[k++] = b + c + 5;
            }
        }
        mesh = new Mesh("BorderedGUI") { Vertices = newVertices, Normals = newNormals };
        UpdateSize();
        UpdateUVs();
        mesh.Triangles = newTriangles;
        var white = new Color[16];
        Array.Fill(white, new Color(1f, 1f, 1f, 1f));
        mesh.Colors = white;
        mesh.RecalculateBounds();
        if (m_COMeshFilter is not null) m_COMeshFilter.SharedMesh = mesh;
    }

    public virtual void UpdateUVs()
    {
        float su = _UvStart.X, sv = _UvStart.Y, zu = _UvSize.X, zv = _UvSize.Y, bu = _BorderSizeUV.X, bv = _BorderSizeUV.Y;
        float[] u = { su, su + bu, su + zu - bu, su + zu };
        float[] v = { 1f - sv, 1f - sv - bv, 1f - sv - zv + bv, 1f - sv - zv };
        for (int row = 0; row < 4; row++)
            for (int col = 0; col < 4; col++)
                newUVs[4 * row + col] = new Vector2(u[col], v[row]);
        if (mesh is not null) mesh.Uv = newUVs;
    }

    public virtual void UpdateSize()
    {
        float w = Wymiary.X, h = Wymiary.Y, bx = _BorderSize.X, by = _BorderSize.Y;
        float[] x = { 0f, bx, w - bx, w };
        float[] y = { 0f, by, h - by, h };
        var offset = Zaczepienie switch
        {
            eZaczepienie.PrawyGorny => new Vector2(Pozycja.X - w, Pozycja.Y),
            eZaczepienie.LewyDolny => new Vector2(Pozycja.X, Pozycja.Y + h),
            eZaczepienie.PrawyDolny => new Vector2(Pozycja.X - w, Pozycja.Y + h),
            eZaczepienie.Center => new Vector2(Pozycja.X - w / 2f, Pozycja.Y - h / 2f),
            _ => Pozycja,
        };
        for (int row = 0; row < 4; row++)
            for (int col = 0; col < 4; col++)
                newVertices[4 * row + col] = new Vector3(x[col] + offset.X, y[row] + offset.Y, 0f);
        if (mesh is not null) mesh.Vertices = newVertices;
    }
}
