using System.Buffers.Binary;
using System.Reflection.PortableExecutable;
using System.Text;

namespace FormDash.Tools;

/// <summary>What can be read of a Windows executable without running it: its processor, whether it starts as a
/// windowed (not a console) program, and its resources: the icon group Explorer and the task bar show, its icons,
/// and the version it states.</summary>
public sealed class WindowsExecutable
{
    public const int IconType = 3, IconGroupType = 14, VersionType = 16;

    /// <summary>A resource: its type, its id (or -1 for a named one), its language and its bytes.</summary>
    public sealed record Resource(int Type, int Id, string? Name, int Language, byte[] Data);

    public Machine Machine { get; }
    public Subsystem Subsystem { get; }
    public IReadOnlyList<Resource> Resources { get; }

    private WindowsExecutable(Machine machine, Subsystem subsystem, IReadOnlyList<Resource> resources)
    {
        Machine = machine;
        Subsystem = subsystem;
        Resources = resources;
    }

    public static WindowsExecutable Read(string path)
    {
        using var stream = File.OpenRead(path);
        using var pe = new PEReader(stream);
        var headers = pe.PEHeaders;
        if (headers.PEHeader is null) throw new InvalidDataException($"{path} has no PE optional header");
        var table = headers.PEHeader.ResourceTableDirectory;
        var resources = new List<Resource>();
        if (table.Size > 0)
        {
            var section = pe.GetSectionData(table.RelativeVirtualAddress);
            var bytes = section.GetContent(0, table.Size).ToArray();
            byte[] At(int rva, int size)
            {
                var data = pe.GetSectionData(rva);
                if (data.Length < size) throw new InvalidDataException($"a resource at {rva:X} runs past its section");
                return data.GetContent(0, size).ToArray();
            }
            // Three levels: type, then id or name, then language; each leaf points at its data by address.
            foreach (var (type, _, typeDir) in Directory(bytes, 0))
            foreach (var (id, name, idDir) in Directory(bytes, typeDir))
            foreach (var (language, _, leaf) in Directory(bytes, idDir))
            {
                var rva = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(leaf));
                var size = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(leaf + 4));
                resources.Add(new Resource(type, id, name, language, At(rva, size)));
            }
        }
        return new WindowsExecutable(headers.CoffHeader.Machine, headers.PEHeader.Subsystem, resources);
    }

    /// <summary>The entries of the resource directory at <paramref name="offset"/>: id (-1 when named), name, and
    /// the offset of what each points at (a directory below or a leaf).</summary>
    private static List<(int Id, string? Name, int Offset)> Directory(byte[] bytes, int offset)
    {
        var span = bytes.AsSpan();
        var count = BinaryPrimitives.ReadUInt16LittleEndian(span[(offset + 12)..]) + BinaryPrimitives.ReadUInt16LittleEndian(span[(offset + 14)..]);
        var entries = new List<(int, string?, int)>();
        for (var i = 0; i < count; i++)
        {
            var at = offset + 16 + i * 8;
            var key = BinaryPrimitives.ReadUInt32LittleEndian(span[at..]);
            var target = BinaryPrimitives.ReadUInt32LittleEndian(span[(at + 4)..]);
            string? name = null;
            var id = (int)key;
            if ((key & 0x80000000) != 0)
            {
                var nameAt = (int)(key & 0x7FFFFFFF);
                var length = BinaryPrimitives.ReadUInt16LittleEndian(span[nameAt..]);
                name = Encoding.Unicode.GetString(span.Slice(nameAt + 2, length * 2));
                id = -1;
            }
            entries.Add((id, name, (int)(target & 0x7FFFFFFF)));
        }
        return entries;
    }

    /// <summary>The sizes and icon ids of the first icon group (the one Windows shows for the file).</summary>
    public IReadOnlyList<(int Width, int Height, int IconId)> IconGroup()
    {
        var group = Resources.FirstOrDefault(r => r.Type == IconGroupType)
            ?? throw new InvalidDataException("the executable has no icon group");
        var d = group.Data;
        var count = BinaryPrimitives.ReadUInt16LittleEndian(d.AsSpan(4));
        var list = new List<(int, int, int)>();
        for (var i = 0; i < count; i++)
        {
            var e = d.AsSpan(6 + i * 14, 14);
            list.Add((e[0] == 0 ? 256 : e[0], e[1] == 0 ? 256 : e[1], BinaryPrimitives.ReadUInt16LittleEndian(e[12..])));
        }
        return list;
    }

    /// <summary>The value of a string of the version resource ("ProductVersion", "FileDescription", ...), or null.</summary>
    public string? VersionString(string key)
    {
        var version = Resources.FirstOrDefault(r => r.Type == VersionType);
        if (version is null) return null;
        var text = Encoding.Unicode.GetString(version.Data);
        var at = text.IndexOf(key + "\0", StringComparison.Ordinal);
        if (at < 0) return null;
        // The value follows the key after padding to a 4-byte boundary, and ends at its terminating zero.
        var start = at + key.Length + 1;
        while (start < text.Length && text[start] == '\0') start++;
        var end = text.IndexOf('\0', start);
        return end < 0 ? null : text[start..end];
    }
}
