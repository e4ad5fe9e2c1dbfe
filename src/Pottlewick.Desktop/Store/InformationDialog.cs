using System.Numerics;
using Pottlewick.Engine;
using Pottlewick.Engine.Ui;
using Pottlewick.Game.Frame;

namespace Pottlewick.Desktop.Store;

/// <summary>
/// The window's answer to the game asking to tell the player something ("Save Failed" with its cause):
/// a card over the store with the title, the text wrapped onto a few lines, and OK. Play goes on behind
/// it; a later message replaces the one shown.
/// </summary>
internal sealed class InformationDialog
{
    private const int LineLength = 46;
    private const int MaxLines = 7;

    private static readonly Colour Cream = new(0.99f, 0.95f, 0.86f);
    private static readonly Colour Brown = new(0.3f, 0.2f, 0.1f);

    private readonly Label _title;
    private readonly Label[] _lines = new Label[MaxLines];

    public InformationDialog(UiTree ui)
    {
        ArgumentNullException.ThrowIfNull(ui);
        var canvas = ui.Add(new ScreenCanvas("Information") { SortOrder = 30 });
        Window = canvas.Add(new Panel("InformationWindow") { Colour = Cream, Roundness = 0.08f, Size = new Vector2(980, 980), Visible = false });
        _title = Window.Add(new Label("InformationTitle", "") { FontSize = 80, Colour = Brown, Size = new Vector2(900, 120) });
        _title.AnchorAt(0.5f, 0);
        _title.AnchoredPosition = new Vector2(0, 40);
        for (int i = 0; i < MaxLines; i++)
        {
            var line = Window.Add(new Label("InformationText" + i, "") { FontSize = 44, Colour = Brown, Size = new Vector2(920, 70) });
            line.AnchorAt(0.5f, 0);
            line.AnchoredPosition = new Vector2(0, 190 + (i * 72));
            _lines[i] = line;
        }

        Ok = Window.Add(new Button("InformationOk", "<b>OK</b>") { Size = new Vector2(360, 130), Colour = new Colour(0.45f, 0.8f, 0.35f) });
        Ok.AnchorAt(0.5f, 1);
        Ok.AnchoredPosition = new Vector2(0, -60);
        Ok.Label!.FontSize = 60;
        Ok.Label.Colour = Colour.White;
        Ok.Clicked += _ => Window.Visible = false;
    }

    public Panel Window { get; }

    public Button Ok { get; }

    /// <summary>The title of the message on screen, or null when none is.</summary>
    public string? Shown => Window.Visible ? Title : null;

    public string Title { get; private set; } = "";

    public string Text { get; private set; } = "";

    /// <summary>Listens to the game's requests to tell the player something.</summary>
    public void Listen(GameManager? game)
    {
        if (game is not null)
        {
            game.InformationRequested += Show;
        }
    }

    public void Show(string title, string text)
    {
        Title = title;
        Text = text;
        _title.Text = "<b>" + title + "</b>";
        var wrapped = Wrap(text);
        for (int i = 0; i < MaxLines; i++)
        {
            _lines[i].Text = i < wrapped.Count ? wrapped[i] : "";
        }

        Window.Visible = true;
    }

    /// <summary>Words onto lines of about <see cref="LineLength"/> characters; a path too long for a line is cut at slashes.</summary>
    internal static List<string> Wrap(string text)
    {
        var lines = new List<string>();
        var line = new System.Text.StringBuilder();
        foreach (var word in text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            foreach (var piece in Pieces(word))
            {
                if (line.Length > 0 && line.Length + 1 + piece.Length > LineLength)
                {
                    lines.Add(line.ToString());
                    line.Clear();
                }

                if (line.Length > 0 && !piece.StartsWith('/'))
                {
                    line.Append(' ');
                }

                line.Append(piece);
            }
        }

        if (line.Length > 0)
        {
            lines.Add(line.ToString());
        }

        if (lines.Count > MaxLines)
        {
            lines.RemoveRange(MaxLines, lines.Count - MaxLines);
            lines[^1] += " ...";
        }

        return lines;
    }

    private static IEnumerable<string> Pieces(string word)
    {
        if (word.Length <= LineLength)
        {
            yield return word;
            yield break;
        }

        int start = 0;
        for (int i = 1; i < word.Length; i++)
        {
            if (word[i] == '/' && i - start > 0)
            {
                yield return word[start..i];
                start = i;
            }
        }

        yield return word[start..];
    }
}
