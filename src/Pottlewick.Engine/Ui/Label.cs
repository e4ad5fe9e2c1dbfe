namespace Pottlewick.Engine.Ui;

/// <summary>
/// Text in a rectangle. Setting the same text again does nothing; a new text is split into styled runs once
/// (see <see cref="RichText"/>), and the window draws the runs. Bind it to an <see cref="ObservableValue{T}"/> so the
/// text is formatted only when the value changes.
/// </summary>
public sealed class Label : UiElement
{
    private readonly List<TextRun> _runs = [];
    private string _text = "";
    private float _fontSize = 32;
    private Colour _colour = Colour.White;
    private bool _dirty;
    private Action? _unbind;

    public Label(string name, string text = "")
        : base(name)
    {
        BlocksPointer = false;
        Text = text;
    }

    public string Text
    {
        get => _text;
        set
        {
            value ??= "";
            if (value == _text)
            {
                return;
            }

            _text = value;
            _dirty = true;
            Version++;
        }
    }

    /// <summary>Letter height in reference units, for runs without a &lt;size&gt; tag.</summary>
    public float FontSize
    {
        get => _fontSize;
        set
        {
            if (value != _fontSize && value > 0)
            {
                _fontSize = value;
                _dirty = true;
                Version++;
            }
        }
    }

    /// <summary>Colour of runs without a &lt;color&gt; tag (a tween target).</summary>
    public Colour Colour
    {
        get => _colour;
        set
        {
            if (value != _colour)
            {
                _colour = value;
                _dirty = true;
                Version++;
            }
        }
    }

    public TextAlign Align { get; set; } = TextAlign.Centre;

    /// <summary>Draw a dark outline around the letters, for text over the busy world.</summary>
    public bool Outline { get; set; }

    /// <summary>Counts changes to text, size or colour; the window re-measures only when it moves.</summary>
    public int Version { get; private set; }

    /// <summary>The text without rich-text tags.</summary>
    public string PlainText => RichText.Plain(_text);

    /// <summary>The styled runs of the current text.</summary>
    public IReadOnlyList<TextRun> Runs
    {
        get
        {
            if (_dirty)
            {
                _dirty = false;
                RichText.Parse(_text, _colour, _fontSize, _runs);
            }

            return _runs;
        }
    }

    /// <summary>
    /// Shows <paramref name="source"/> through <paramref name="format"/>, now and on every change. A later bind
    /// replaces this one. Pass a static lambda so no closure is kept per label.
    /// </summary>
    public void Bind<T>(ObservableValue<T> source, Func<T, string> format)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentNullException.ThrowIfNull(format);
        _unbind?.Invoke();
        void OnChanged(T v) => Text = format(v);
        source.Changed += OnChanged;
        _unbind = () => source.Changed -= OnChanged;
        Text = format(source.Value);
    }

    public void Unbind()
    {
        _unbind?.Invoke();
        _unbind = null;
    }
}
