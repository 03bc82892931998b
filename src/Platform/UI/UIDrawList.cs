using System.Runtime.InteropServices;
using ZentryStrike.Platform.Core;
using ZentryStrike.Platform.Math;

namespace ZentryStrike.Platform.UI;

/// <summary>
/// Everything the canvases show this frame, back to front, in screen pixels (origin bottom-left, y up):
/// meshes with their shading and texture, and text lines. Built by <see cref="UISystem"/> in the frame's
/// draw phase; the desktop draws it over the 3D view and tests read it. Valid until the next frame.
/// </summary>
public sealed class UIDrawList
{
    internal readonly List<UIDrawCommand> commandList = new();
    internal readonly List<UIVertex> vertexList = new();
    internal readonly List<int> indexList = new();
    internal readonly List<UITextLine> lineList = new();

    public IReadOnlyList<UIDrawCommand> commands => commandList;
    public ReadOnlySpan<UIVertex> vertices => CollectionsMarshal.AsSpan(vertexList);
    public ReadOnlySpan<int> indices => CollectionsMarshal.AsSpan(indexList);
    public IReadOnlyList<UITextLine> lines => lineList;

    internal void Clear()
    {
        commandList.Clear();
        vertexList.Clear();
        indexList.Clear();
        lineList.Clear();
    }

    /// <summary>The first entry drawn for <paramref name="graphic"/>, or null when it drew nothing.</summary>
    public UIDrawCommand? Find(Graphic graphic)
    {
        foreach (var c in commandList)
            if (c.graphic == graphic) return c;
        return null;
    }

    /// <summary>Screen-space bounds of an entry's vertices or text boxes.</summary>
    public Rect Bounds(in UIDrawCommand command)
    {
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        void Add(Vector2 p)
        {
            x0 = MathF.Min(x0, p.X); y0 = MathF.Min(y0, p.Y);
            x1 = MathF.Max(x1, p.X); y1 = MathF.Max(y1, p.Y);
        }
        if (command.kind == UIDrawKind.Mesh)
        {
            var idx = indices.Slice(command.firstIndex, command.indexCount);
            var v = vertices;
            foreach (var i in idx) Add(new Vector2(v[i].position.X, v[i].position.Y));
        }
        else
        {
            for (int i = command.firstLine; i < command.firstLine + command.lineCount; i++)
            {
                var l = lineList[i];
                float a = l.rotation * MathF.PI / 180f;
                var right = new Vector2(MathF.Cos(a), MathF.Sin(a));
                var down = new Vector2(right.Y, -right.X);
                Add(l.position);
                Add(l.position + right * l.width);
                Add(l.position + down * l.pixelSize);
                Add(l.position + right * l.width + down * l.pixelSize);
            }
        }
        return x0 > x1 ? default : Rect.MinMaxRect(x0, y0, x1, y1);
    }
}
