using System.Reflection;
using System.Reflection.Metadata;
using System.Reflection.PortableExecutable;

// Copies the Inter font files the UI ships with out of the NuGet package that carries them. The package keeps
// them inside its assembly as one embedded resource: a length-prefixed index (version, count, then path,
// offset and size per file) followed by the files' bytes.
string[] wanted = ["Inter-Regular.ttf", "Inter-Bold.ttf"];
string assemblyPath = typeof(Program).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
    .First(a => a.Key == "FontAssembly").Value!;
string outDir = args.Length > 0 ? args[0] : FindContentFonts();

using var stream = File.OpenRead(assemblyPath);
using var pe = new PEReader(stream);
var metadata = pe.GetMetadataReader();
var resources = pe.GetSectionData(pe.PEHeaders.CorHeader!.ResourcesDirectory.RelativeVirtualAddress);
int written = 0;
foreach (var handle in metadata.ManifestResources)
{
    var resource = metadata.GetManifestResource(handle);
    var reader = resources.GetReader((int)resource.Offset, resources.Length - (int)resource.Offset);
    byte[] blob = reader.ReadBytes(reader.ReadInt32());
    using var index = new BinaryReader(new MemoryStream(blob));
    int indexLength = index.ReadInt32();
    _ = index.ReadInt32(); // index version
    int count = index.ReadInt32();
    for (int i = 0; i < count; i++)
    {
        string path = index.ReadString();
        int offset = index.ReadInt32();
        int size = index.ReadInt32();
        string name = Path.GetFileName(path);
        if (Array.IndexOf(wanted, name) >= 0)
        {
            File.WriteAllBytes(Path.Combine(outDir, name), blob.AsSpan(4 + indexLength + offset, size).ToArray());
            Console.WriteLine($"wrote {Path.Combine(outDir, name)} ({size:N0} bytes)");
            written++;
        }
    }
}

if (written != wanted.Length)
{
    Console.Error.WriteLine($"expected {wanted.Length} font files in {assemblyPath}, found {written}");
    return 1;
}

return 0;

static string FindContentFonts()
{
    for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
    {
        string candidate = Path.Combine(dir.FullName, "content", "fonts");
        if (Directory.Exists(candidate))
        {
            return candidate;
        }
    }

    throw new DirectoryNotFoundException("content/fonts not found above " + AppContext.BaseDirectory);
}
