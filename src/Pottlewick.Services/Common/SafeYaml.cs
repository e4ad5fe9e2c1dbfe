using YamlDotNet.Core;
using YamlDotNet.Core.Events;
using YamlDotNet.RepresentationModel;

namespace Pottlewick.Services.Common;

/// <summary>A YAML read that failed: where (1-based line and column) and why, in words for a content author.</summary>
public readonly record struct YamlFailure(int Line, int Column, string Message);

/// <summary>
/// Reads YAML written by people (content, mods, the player's own settings) without letting a bad file
/// take the game down. Whatever the parser throws becomes a <see cref="YamlFailure"/>, and a file is
/// refused before it is built into nodes when it is larger, deeper or — counting every alias as the
/// copy it stands for — bigger than any real content file, so an alias bomb or a runaway nesting is a
/// message and not gigabytes of memory or a stack overflow.
/// </summary>
public static class SafeYaml
{
    /// <summary>Largest file read, in characters; the shipped files are a few kilobytes.</summary>
    public const int MaxChars = 1 << 20;

    /// <summary>Deepest nesting of lists and maps.</summary>
    public const int MaxDepth = 64;

    /// <summary>Most nodes in a document, every alias counted as the nodes it repeats.</summary>
    public const int MaxNodes = 100_000;

    /// <summary>Reads <paramref name="path"/>, refusing a file over <see cref="MaxChars"/> before reading it.</summary>
    /// <exception cref="IOException">The file cannot be read.</exception>
    /// <exception cref="UnauthorizedAccessException">The file may not be read.</exception>
    public static string ReadFile(string path, out YamlFailure? tooLarge)
    {
        long length = new FileInfo(path).Length;
        if (length > MaxChars * 4L)
        {
            tooLarge = TooLarge(length);
            return "";
        }

        string text = File.ReadAllText(path);
        tooLarge = text.Length > MaxChars ? TooLarge(text.Length) : null;
        return tooLarge is null ? text : "";
    }

    /// <summary>The root node of the first document (null for an empty text), or the failure.</summary>
    public static bool TryParse(string yaml, out YamlNode? root, out YamlFailure failure)
    {
        ArgumentNullException.ThrowIfNull(yaml);
        root = null;
        failure = default;
        if (yaml.Length > MaxChars)
        {
            failure = TooLarge(yaml.Length);
            return false;
        }

        if (Check(yaml) is { } refused)
        {
            failure = AtTab(yaml, refused);
            return false;
        }

        try
        {
            var stream = new YamlStream();
            stream.Load(new StringReader(yaml));
            root = stream.Documents.Count == 0 ? null : stream.Documents[0].RootNode;
            return true;
        }
        catch (YamlException e)
        {
            failure = AtTab(yaml, new YamlFailure(Line(e.Start), Column(e.Start), Describe(e)));
            return false;
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or FormatException)
        {
            failure = new YamlFailure(1, 1, "cannot be read as YAML");
            return false;
        }
    }

    /// <summary>Walks the events once (no nodes built, no recursion) to enforce the limits and find parser failures.</summary>
    private static YamlFailure? Check(string yaml)
    {
        var scanner = new Scanner(new StringReader(yaml));
        var parser = new Parser(scanner);
        var sizes = new Dictionary<string, long>(StringComparer.Ordinal);
        var open = new Stack<(string Anchor, long Start, Mark At, bool Flow)>();
        long nodes = 0;
        try
        {
            while (parser.MoveNext())
            {
                switch (parser.Current)
                {
                    case DocumentStart when nodes > 0:
                        // Only the first document is read; whatever follows is not looked at.
                        return null;
                    case Scalar s:
                        nodes++;
                        if (!s.Anchor.IsEmpty)
                        {
                            sizes[s.Anchor.Value] = 1;
                        }

                        break;
                    case AnchorAlias a:
                        nodes += sizes.TryGetValue(a.Value.Value, out long size) ? size : 1;
                        break;
                    case NodeEvent n and (SequenceStart or MappingStart):
                        nodes++;
                        bool flow = n is SequenceStart { Style: SequenceStyle.Flow } or MappingStart { Style: MappingStyle.Flow };
                        open.Push((n.Anchor.IsEmpty ? "" : n.Anchor.Value, nodes, n.Start, flow));
                        if (open.Count > MaxDepth)
                        {
                            return new YamlFailure(Line(n.Start), Column(n.Start), $"nested more than {MaxDepth} levels deep");
                        }

                        break;
                    case SequenceEnd or MappingEnd:
                        var (anchor, start, _, _) = open.Pop();
                        if (anchor.Length > 0)
                        {
                            sizes[anchor] = nodes - start + 1;
                        }

                        break;
                }

                if (nodes > MaxNodes)
                {
                    var at = parser.Current!.Start;
                    return new YamlFailure(Line(at), Column(at), $"more than {MaxNodes:N0} values (aliases counted as the values they repeat)");
                }
            }
        }
        catch (YamlException e)
        {
            return new YamlFailure(Line(e.Start), Column(e.Start), Describe(e));
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or FormatException)
        {
            // The scanner gives up without a message on some unclosed brackets; name the bracket if one is open.
            foreach (var (_, _, at, flow) in open)
            {
                if (flow)
                {
                    char bracket = yaml.Length > at.Index && at.Index >= 0 ? yaml[(int)at.Index] : '[';
                    return new YamlFailure(Line(at), Column(at), $"this '{bracket}' is never closed");
                }
            }

            var here = scanner.CurrentPosition;
            return new YamlFailure(Line(here), Column(here), "cannot be read as YAML from here on");
        }

        return null;
    }

    /// <summary>
    /// The parser blames a tab at the end of the value before it; an author needs the tab itself, so the
    /// failure is moved to the first tab in the indentation from the reported line on.
    /// </summary>
    private static YamlFailure AtTab(string yaml, YamlFailure failure)
    {
        if (!failure.Message.Contains("tab", StringComparison.OrdinalIgnoreCase))
        {
            return failure;
        }

        int line = 1;
        bool indent = true;
        int lineStart = 0;
        for (int i = 0; i < yaml.Length; i++)
        {
            char c = yaml[i];
            if (c == '\n')
            {
                line++;
                lineStart = i + 1;
                indent = true;
            }
            else if (c == '\t' && indent && line >= failure.Line)
            {
                return new YamlFailure(line, i - lineStart + 1, "a tab is used to indent; YAML is indented with spaces");
            }
            else if (c != ' ')
            {
                indent = false;
            }
        }

        return failure;
    }

    private static YamlFailure TooLarge(long size) =>
        new(1, 1, $"the file is too large ({size:N0} characters; at most {MaxChars:N0})");

    private static int Line(Mark m) => (int)Math.Clamp(m.Line, 1, int.MaxValue);

    private static int Column(Mark m) => (int)Math.Clamp(m.Column, 1, int.MaxValue);

    /// <summary>The parser's message without the position it puts in front (the caller prints the position).</summary>
    public static string Describe(YamlException e)
    {
        ArgumentNullException.ThrowIfNull(e);
        string m = e.InnerException?.Message ?? e.Message;
        int close = m.IndexOf("): ", StringComparison.Ordinal);
        return close >= 0 && m.StartsWith('(') ? m[(close + 3)..] : m;
    }
}
