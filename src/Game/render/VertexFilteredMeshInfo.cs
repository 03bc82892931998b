using System.Runtime.InteropServices;
using ZentryStrike.Platform.Rendering;

namespace ZentryStrike.Game.Render;

/// <summary>
/// One baked mesh in plain arrays, and its record in the ".vfm" bake cache files (little-endian): tag, name,
/// index and vertex counts, the channel bits, 16-bit indices, positions, then the colours (RGB bytes),
/// normals and UVs present, and a check value of the record's length. Main thread.
/// </summary>
public sealed class VertexFilteredMeshInfo
{
    public const uint MAGIC_NONCE0 = 0xF8EC90A8;
    public const uint MAGIC_NONCE0_OLD = 0x0856F6CB;
    /// <summary>Mixed into each record's check value, so a length that merely happens to fit does not pass.</summary>
    public const uint MAGIC_NONCE1 = 0x5A17C3E9;
    /// <summary>Vertices one record can hold: its indices are 16-bit.</summary>
    public const int MAX_VERTICES = 65536;

    const VertexChannels KnownChannels = VertexChannels.Colors | VertexChannels.Normals | VertexChannels.UVs;

    public string name = "";
    /// <summary>One triangle list.</summary>
    public int[] indicies = Array.Empty<int>();
    public Vector3[] positions = Array.Empty<Vector3>();
    public Color32[] colors = Array.Empty<Color32>();
    public Vector3[] normals = Array.Empty<Vector3>();
    public Vector2[] uvs = Array.Empty<Vector2>();

    public void Clear()
    {
        name = "";
        indicies = Array.Empty<int>();
        positions = Array.Empty<Vector3>();
        colors = Array.Empty<Color32>();
        normals = Array.Empty<Vector3>();
        uvs = Array.Empty<Vector2>();
    }

    public VertexChannels GetChannels() =>
        (colors.Length > 0 ? VertexChannels.Colors : VertexChannels.None)
        | (normals.Length > 0 ? VertexChannels.Normals : VertexChannels.None)
        | (uvs.Length > 0 ? VertexChannels.UVs : VertexChannels.None);

    static int Stride(VertexChannels c) =>
        12 + ((c & VertexChannels.Colors) != 0 ? 3 : 0) + ((c & VertexChannels.Normals) != 0 ? 12 : 0) + ((c & VertexChannels.UVs) != 0 ? 8 : 0);

    /// <summary>The name, sub-mesh 0's triangles, the positions and those of the asked channels the mesh has.</summary>
    public static VertexFilteredMeshInfo FromMesh(Mesh mesh, VertexChannels channels)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        var info = new VertexFilteredMeshInfo
        {
            name = mesh.name ?? "",
            indicies = mesh.TriangleSpan(0).ToArray(),
            positions = mesh.VertexSpan.ToArray(),
        };
        if ((channels & VertexChannels.Colors) != 0 && mesh.ColorSpan.Length > 0) info.colors = mesh.ColorSpan.ToArray();
        if ((channels & VertexChannels.Normals) != 0 && mesh.NormalSpan.Length > 0) info.normals = mesh.NormalSpan.ToArray();
        if ((channels & VertexChannels.UVs) != 0 && mesh.UvSpan.Length > 0) info.uvs = mesh.UvSpan.ToArray();
        return info;
    }

    /// <summary>Fills <paramref name="mesh"/> (one triangle list) and hands it to the drawing side; scripts can no longer read it.</summary>
    public void Apply(Mesh mesh)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        mesh.Clear();
        if (name.Length > 0) mesh.name = name;
        mesh.vertices = positions;
        if (colors.Length > 0) mesh.colors32 = colors;
        if (normals.Length > 0) mesh.normals = normals;
        if (uvs.Length > 0) mesh.uv = uvs;
        mesh.triangles = indicies;
        mesh.RecalculateBounds();
        mesh.UploadMeshData(true);
    }

    public Mesh ToMesh()
    {
        var mesh = new Mesh();
        Apply(mesh);
        return mesh;
    }

    public void Write(BinaryWriter bin)
    {
        ArgumentNullException.ThrowIfNull(bin);
        if (positions.Length > MAX_VERTICES) throw new InvalidOperationException($"A baked mesh holds at most {MAX_VERTICES} vertices (16-bit indices); \"{name}\" has {positions.Length}.");
        var channels = GetChannels();
        bin.Write(MAGIC_NONCE0);
        bin.Write(name);
        bin.Write(indicies.Length);
        bin.Write(positions.Length);
        bin.Write((ushort)channels);
        foreach (int i in indicies) bin.Write((ushort)i);
        WriteVector3Array(bin, positions);
        if ((channels & VertexChannels.Colors) != 0) WriteColor32Array(bin, colors);
        if ((channels & VertexChannels.Normals) != 0) WriteVector3Array(bin, normals);
        if ((channels & VertexChannels.UVs) != 0) WriteVector2Array(bin, uvs);
        bin.Write(CheckValue(indicies.Length, positions.Length, channels));
    }

    static uint CheckValue(int indexCount, int vertexCount, VertexChannels channels) =>
        (uint)(10 + 2L * indexCount + (long)vertexCount * Stride(channels)) ^ MAGIC_NONCE1;

    /// <summary>
    /// Reads one record; false when it is not one, is cut short, or does not hold together (check value, counts,
    /// indices past the vertices). A record of the previous format throws: the cache version must change.
    /// </summary>
    public bool Read(BinaryReader bin)
    {
        ArgumentNullException.ThrowIfNull(bin);
        Clear();
        uint tag = bin.ReadUInt32();
        if (tag == MAGIC_NONCE0_OLD) throw new InvalidDataException("Old format mesh bake! Change your cache version!");
        if (tag != MAGIC_NONCE0) return false;
        var readName = bin.ReadString();
        var stream = bin.BaseStream;
        long start = stream.CanSeek ? stream.Position : 0;
        int indexCount = bin.ReadInt32();
        int vertexCount = bin.ReadInt32();
        var channels = (VertexChannels)bin.ReadUInt16();
        if (indexCount <= 0 || vertexCount <= 0 || indexCount % 3 != 0 || vertexCount > MAX_VERTICES || (channels & ~KnownChannels) != 0) return false;
        if (stream.CanSeek && stream.Length < start + 2L * indexCount + (long)vertexCount * Stride(channels) + 14) return false;

        var indices = new int[indexCount];
        for (int i = 0; i < indexCount; i++)
        {
            int index = bin.ReadUInt16();
            if (index >= vertexCount) return false;
            indices[i] = index;
        }
        var readPositions = ReadVector3Array(bin, vertexCount);
        var readColors = (channels & VertexChannels.Colors) != 0 ? ReadColor32Array(bin, vertexCount) : Array.Empty<Color32>();
        var readNormals = (channels & VertexChannels.Normals) != 0 ? ReadVector3Array(bin, vertexCount) : Array.Empty<Vector3>();
        var readUvs = (channels & VertexChannels.UVs) != 0 ? ReadVector2Array(bin, vertexCount) : Array.Empty<Vector2>();
        if (bin.ReadUInt32() != CheckValue(indexCount, vertexCount, channels)) return false;
        // A NaN or infinite vertex from a damaged file would reach the drawing and the physics; bake again instead.
        if (!Finite(MemoryMarshal.Cast<Vector3, float>(readPositions.AsSpan())) || !Finite(MemoryMarshal.Cast<Vector3, float>(readNormals.AsSpan()))
            || !Finite(MemoryMarshal.Cast<Vector2, float>(readUvs.AsSpan()))) return false;

        name = readName;
        indicies = indices;
        positions = readPositions;
        colors = readColors;
        normals = readNormals;
        uvs = readUvs;
        return true;
    }

    static bool Finite(ReadOnlySpan<float> values)
    {
        foreach (float v in values)
            if (!float.IsFinite(v)) return false;
        return true;
    }

    public static void WriteVector3Array(BinaryWriter bin, Vector3[] values) => WriteFloats(bin, MemoryMarshal.Cast<Vector3, float>(values.AsSpan()));

    public static void WriteVector2Array(BinaryWriter bin, Vector2[] values) => WriteFloats(bin, MemoryMarshal.Cast<Vector2, float>(values.AsSpan()));

    public static void WriteColor32Array(BinaryWriter bin, Color32[] values)
    {
        var bytes = new byte[values.Length * 3];
        for (int i = 0; i < values.Length; i++)
        {
            bytes[3 * i] = values[i].r;
            bytes[3 * i + 1] = values[i].g;
            bytes[3 * i + 2] = values[i].b;
        }
        bin.Write(bytes);
    }

    public static Vector3[] ReadVector3Array(BinaryReader bin, int count)
    {
        var values = new Vector3[count];
        ReadFloats(bin, MemoryMarshal.Cast<Vector3, float>(values.AsSpan()));
        return values;
    }

    public static Vector2[] ReadVector2Array(BinaryReader bin, int count)
    {
        var values = new Vector2[count];
        ReadFloats(bin, MemoryMarshal.Cast<Vector2, float>(values.AsSpan()));
        return values;
    }

    /// <summary>RGB bytes per colour; alpha comes back as 255.</summary>
    public static Color32[] ReadColor32Array(BinaryReader bin, int count)
    {
        var bytes = ReadExactly(bin, count * 3);
        var values = new Color32[count];
        for (int i = 0; i < count; i++) values[i] = new Color32(bytes[3 * i], bytes[3 * i + 1], bytes[3 * i + 2], 255);
        return values;
    }

    static void WriteFloats(BinaryWriter bin, ReadOnlySpan<float> floats)
    {
        if (BitConverter.IsLittleEndian) bin.Write(MemoryMarshal.AsBytes(floats));
        else foreach (var f in floats) bin.Write(f);
    }

    static void ReadFloats(BinaryReader bin, Span<float> into)
    {
        if (BitConverter.IsLittleEndian)
        {
            bin.BaseStream.ReadExactly(MemoryMarshal.AsBytes(into));
            return;
        }
        for (int i = 0; i < into.Length; i++) into[i] = bin.ReadSingle();
    }

    static byte[] ReadExactly(BinaryReader bin, int count)
    {
        var bytes = bin.ReadBytes(count);
        return bytes.Length == count ? bytes : throw new EndOfStreamException();
    }
}
