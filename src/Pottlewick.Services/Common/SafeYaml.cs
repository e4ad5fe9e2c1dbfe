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

        // One pass: the nodes are built from a parser that enforces the limits on each event as it goes, so a
        // file is refused before the nodes an alias bomb or a runaway nesting would need are made.
        var checking = new CheckingParser(yaml);
        try
        {
            var stream = new YamlStream();
            stream.Load(checking);
            root = stream.Documents.Count == 0 ? null : stream.Documents[0].RootNode;
            return true;
        }
        catch (LimitException e)
        {
            failure = AtTab(yaml, e.Failure);
            return false;
        }
        catch (YamlException e)
        {
            failure = AtTab(yaml, new YamlFailure(Line(e.Start), Column(e.Start), Describe(e)));
            return false;
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or FormatException)
        {
            failure = checking.FailedReading ? AtTab(yaml, checking.Unreadable()) : new YamlFailure(1, 1, "cannot be read as YAML");
            return false;
        }
    }

    /// <summary>A limit of the first document was passed: the failure to report.</summary>
    private sealed class LimitException(YamlFailure failure) : Exception(failure.Message)
    {
        public YamlFailure Failure { get; } = failure;
    }

    /// <summary>
    /// The parser the nodes are built from, enforcing the limits on the first document's events as they are read
    /// (no recursion of its own): a document too deep or too big, aliases counted as the values they repeat, stops
    /// the read with a <see cref="LimitException"/> before the nodes are made.
    /// </summary>
    private sealed class CheckingParser : IParser
    {
        private readonly string _yaml;
        private readonly Scanner _scanner;
        private readonly Parser _parser;
        private readonly Dictionary<string, long> _sizes = new(StringComparer.Ordinal);
        private readonly Stack<(string Anchor, long Start, Mark At, bool Flow)> _open = new();
        private long _nodes;
        private bool _pastFirst;

        public CheckingParser(string yaml)
        {
            _yaml = yaml;
            _scanner = new Scanner(new StringReader(yaml));
            _parser = new Parser(_scanner);
        }

        public ParsingEvent? Current => _parser.Current;

        /// <summary>The parser itself (not the building of nodes) gave up without a message of its own, in the first document.</summary>
        public bool FailedReading { get; private set; }

        public bool MoveNext()
        {
            bool more;
            try
            {
                more = _parser.MoveNext();
            }
            catch (Exception e) when (e is InvalidOperationException or ArgumentException or FormatException)
            {
                FailedReading = !_pastFirst;
                throw;
            }

            if (more && !_pastFirst)
            {
                Inspect(_parser.Current!);
            }

            return more;
        }

        /// <summary>Where the parser gave up: the bracket still open, if one is, or where the scanner stopped.</summary>
        public YamlFailure Unreadable()
        {
            // The scanner gives up without a message on some unclosed brackets; name the bracket if one is open.
            foreach (var (_, _, at, flow) in _open)
            {
                if (flow)
                {
                    char bracket = _yaml.Length > at.Index && at.Index >= 0 ? _yaml[(int)at.Index] : '[';
                    return new YamlFailure(Line(at), Column(at), $"this '{bracket}' is never closed");
                }
            }

            var here = _scanner.CurrentPosition;
            return new YamlFailure(Line(here), Column(here), "cannot be read as YAML from here on");
        }

        private void Inspect(ParsingEvent current)
        {
            switch (current)
            {
                case DocumentStart when _nodes > 0:
                    // Only the first document is checked; whatever follows is read as it is.
                    _pastFirst = true;
                    return;
                case Scalar s:
                    _nodes++;
                    if (!s.Anchor.IsEmpty)
                    {
                        _sizes[s.Anchor.Value] = 1;
                    }

                    break;
                case AnchorAlias a:
                    _nodes += _sizes.TryGetValue(a.Value.Value, out long size) ? size : 1;
                    break;
                case NodeEvent n and (SequenceStart or MappingStart):
                    _nodes++;
                    bool flow = n is SequenceStart { Style: SequenceStyle.Flow } or MappingStart { Style: MappingStyle.Flow };
                    _open.Push((n.Anchor.IsEmpty ? "" : n.Anchor.Value, _nodes, n.Start, flow));
                    if (_open.Count > MaxDepth)
                    {
                        throw new LimitException(new YamlFailure(Line(n.Start), Column(n.Start), $"nested more than {MaxDepth} levels deep"));
                    }

                    break;
                case SequenceEnd or MappingEnd:
                    var (anchor, start, _, _) = _open.Pop();
                    if (anchor.Length > 0)
                    {
                        _sizes[anchor] = _nodes - start + 1;
                    }

                    break;
            }

            if (_nodes > MaxNodes)
            {
                var at = current.Start;
                throw new LimitException(new YamlFailure(Line(at), Column(at), $"more than {MaxNodes:N0} values (aliases counted as the values they repeat)"));
            }
        }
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
