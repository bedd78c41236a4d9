using System.Numerics;
using Mirelle.Engine.Assets;

namespace Mirelle.Engine.Rendering;

public enum DrawCommandKind : byte { Mesh, Text, PushScissor, PopScissor }

/// <summary>A vertex in screen pixels (origin top-left, y down), texture coords 0..1, premultiplied-free RGBA.</summary>
public struct DrawVertex
{
    public Vector2 Position;
    public Vector2 Uv;
    public Color Color;

    public DrawVertex(Vector2 position, Vector2 uv, Color color) { Position = position; Uv = uv; Color = color; }
}

/// <summary>One entry of the draw list. Meshes index into the shared vertex/index buffers.</summary>
public struct DrawCommand
{
    public DrawCommandKind Kind;
    public Texture2D? Texture;       // null = white
    public Material? Material;       // null = default
    public int FirstIndex, IndexCount;
    public Rect Scissor;             // screen pixels, for PushScissor
    public int TextIndex;            // into DrawList.Texts, for Text
    /// <summary>Per-draw shader values. For the "cutout" material: the hole's centre (x, y) and radius (z) and the
    /// width of its soft rim (w), all in screen pixels. For "recolour": the colourway (see Material.Recolour).</summary>
    public Vector4 Params;
}

/// <summary>A run of text to draw, already laid out by the UI toolkit. Each character of Text has a pen position:
/// the left end of its baseline, in screen pixels relative to Origin. Whitespace and control characters are not drawn.</summary>
public sealed class TextRun
{
    public Text.Font? Font;          // null = the renderer's own font
    public float Size;               // em size in screen pixels
    public Color Color;
    public Vector2 Origin;
    public float Rotation;           // radians, clockwise on screen, each glyph about its pen position
    public float Scale = 1f;         // multiplies Size
    public Material? Material;       // null = default
    public string Text = "";
    public int GlyphCount;
    public Vector2[] GlyphPositions = new Vector2[16];

    /// <summary>Makes room for n pen positions (grows only, so a steady frame allocates nothing).</summary>
    public Span<Vector2> Reserve(int n)
    {
        if (GlyphPositions.Length < n) GlyphPositions = new Vector2[Math.Max(n, GlyphPositions.Length * 2)];
        GlyphCount = n;
        return GlyphPositions.AsSpan(0, n);
    }
}

/// <summary>What a frame draws, in order. Built by both hosts; only the window host renders it.
/// Buffers are reused frame to frame so a steady frame allocates nothing.</summary>
public sealed class DrawList
{
    private DrawVertex[] _vertices = new DrawVertex[4096];
    private int[] _indices = new int[8192];
    private DrawCommand[] _commands = new DrawCommand[512];
    private readonly List<TextRun> _texts = new();
    private int _textCount;

    public int VertexCount { get; private set; }
    public int IndexCount { get; private set; }
    public int CommandCount { get; private set; }

    public ReadOnlySpan<DrawVertex> Vertices => _vertices.AsSpan(0, VertexCount);
    public ReadOnlySpan<int> Indices => _indices.AsSpan(0, IndexCount);
    public ReadOnlySpan<DrawCommand> Commands => _commands.AsSpan(0, CommandCount);
    public TextRun GetText(int index) => _texts[index];
    public int TextCount => _textCount;

    public void Clear()
    {
        VertexCount = 0; IndexCount = 0; CommandCount = 0; _textCount = 0;
    }

    /// <summary>Reserves vertices for a mesh; returns the index of the first one. Fill them through <see cref="VertexAt"/>.</summary>
    public int AddVertices(int count)
    {
        if (VertexCount + count > _vertices.Length) Array.Resize(ref _vertices, Math.Max(_vertices.Length * 2, VertexCount + count));
        int first = VertexCount;
        VertexCount += count;
        return first;
    }

    public ref DrawVertex VertexAt(int i) => ref _vertices[i];

    public void AddIndex(int vertexIndex)
    {
        if (IndexCount == _indices.Length) Array.Resize(ref _indices, _indices.Length * 2);
        _indices[IndexCount++] = vertexIndex;
    }

    /// <summary>Begins a mesh command; indices added until the next command belong to it.
    /// Consecutive meshes with the same texture and material merge into one command.</summary>
    public void BeginMesh(Texture2D? texture, Material? material)
    {
        if (CommandCount > 0)
        {
            ref var last = ref _commands[CommandCount - 1];
            if (last.Kind == DrawCommandKind.Mesh && ReferenceEquals(last.Texture, texture) && ReferenceEquals(last.Material, material)) return;
        }
        ref var c = ref NewCommand();
        c.Kind = DrawCommandKind.Mesh; c.Texture = texture; c.Material = material; c.FirstIndex = IndexCount; c.IndexCount = 0;
        c.Params = default;
    }

    /// <summary>Begins a mesh command with shader values; it merges into the previous one only when texture,
    /// material and values all match, so each colourway stays its own batch.</summary>
    public void BeginMesh(Texture2D? texture, Material? material, in Vector4 values)
    {
        if (CommandCount > 0)
        {
            ref var last = ref _commands[CommandCount - 1];
            if (last.Kind == DrawCommandKind.Mesh && ReferenceEquals(last.Texture, texture) && ReferenceEquals(last.Material, material)
                && last.Params == values) return;
        }
        ref var c = ref NewCommand();
        c.Kind = DrawCommandKind.Mesh; c.Texture = texture; c.Material = material; c.FirstIndex = IndexCount; c.IndexCount = 0;
        c.Params = values;
    }

    /// <summary>Sets the shader values of the open mesh command.</summary>
    public void SetParams(Vector4 values) => _commands[CommandCount - 1].Params = values;

    /// <summary>Call after adding a mesh's indices so the open command counts them.</summary>
    public void EndMesh()
    {
        ref var c = ref _commands[CommandCount - 1];
        c.IndexCount = IndexCount - c.FirstIndex;
    }

    /// <summary>A quad from four corners (top-left, top-right, bottom-right, bottom-left) in screen pixels.</summary>
    public void AddQuad(Texture2D? texture, Material? material, Vector2 tl, Vector2 tr, Vector2 br, Vector2 bl,
                        Vector2 uvMin, Vector2 uvMax, Color color)
    {
        BeginMesh(texture, material);
        int v = AddVertices(4);
        _vertices[v] = new DrawVertex(tl, uvMin, color);
        _vertices[v + 1] = new DrawVertex(tr, new Vector2(uvMax.X, uvMin.Y), color);
        _vertices[v + 2] = new DrawVertex(br, uvMax, color);
        _vertices[v + 3] = new DrawVertex(bl, new Vector2(uvMin.X, uvMax.Y), color);
        AddIndex(v); AddIndex(v + 1); AddIndex(v + 2);
        AddIndex(v); AddIndex(v + 2); AddIndex(v + 3);
        EndMesh();
    }

    /// <summary>Returns a pooled text run to fill; it is drawn at this point of the list.</summary>
    public TextRun AddText()
    {
        if (_textCount == _texts.Count) _texts.Add(new TextRun());
        var run = _texts[_textCount];
        ref var c = ref NewCommand();
        c.Kind = DrawCommandKind.Text; c.TextIndex = _textCount; c.Texture = null; c.Material = null;
        _textCount++;
        return run;
    }

    public void PushScissor(Rect screenRect)
    {
        ref var c = ref NewCommand();
        c.Kind = DrawCommandKind.PushScissor; c.Scissor = screenRect; c.Texture = null; c.Material = null;
    }

    public void PopScissor()
    {
        ref var c = ref NewCommand();
        c.Kind = DrawCommandKind.PopScissor; c.Texture = null; c.Material = null;
    }

    private ref DrawCommand NewCommand()
    {
        if (CommandCount == _commands.Length) Array.Resize(ref _commands, _commands.Length * 2);
        return ref _commands[CommandCount++];
    }
}

/// <summary>What a host renders the draw list with. The headless host's renderer draws nothing.</summary>
public interface IRenderer
{
    void Render(DrawList list, int screenWidth, int screenHeight);
}
