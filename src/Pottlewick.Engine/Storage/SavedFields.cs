using System.Text.Json;

namespace Pottlewick.Engine.Storage;

/// <summary>
/// One saved record made of the <see cref="SavedAttribute"/> members of one or more owners (a component,
/// or the several objects a component's record is split across), written and read in one place. A field
/// the record lacks keeps the owner's value; a field the owners lack is ignored, so records written by
/// older or newer builds still load; a field that does not fit its member is reported and keeps the
/// owner's value, while the rest of the record is still read.
/// </summary>
public sealed class SavedFields
{
    private readonly object[] _owners;
    private readonly RecordLayout[] _layouts;

    public SavedFields(params object[] owners)
    {
        ArgumentNullException.ThrowIfNull(owners);
        _owners = owners;
        _layouts = new RecordLayout[owners.Length];
        for (int i = 0; i < owners.Length; i++)
        {
            ArgumentNullException.ThrowIfNull(owners[i]);
            _layouts[i] = RecordLayout.Of(owners[i].GetType());
        }
    }

    /// <summary>The same record with the field <paramref name="from"/> of the first owner saved under the name <paramref name="to"/>.</summary>
    public SavedFields Renaming(string from, string to)
    {
        _layouts[0] = _layouts[0].Renamed(from, to);
        return this;
    }

    /// <summary>Writes the fields of the record (names and values) into the open JSON object.</summary>
    public void WriteFields(Utf8JsonWriter writer)
    {
        for (int i = 0; i < _owners.Length; i++)
        {
            _layouts[i].Write(writer, _owners[i]);
        }
    }

    /// <summary>
    /// Reads a record's JSON object into the owners. Returns false when the text is not a JSON object at
    /// all (nothing is changed then); each field that does not fit is added to <paramref name="problems"/>.
    /// </summary>
    public bool Read(ReadOnlySpan<byte> json, List<string> problems) => Walk(json, problems, apply: true);

    /// <summary>Whether a record's JSON object would load cleanly into the owners, without changing them; each field that does not fit is added to <paramref name="problems"/>.</summary>
    public bool Fits(ReadOnlySpan<byte> json, List<string> problems) => Walk(json, problems, apply: false) && problems.Count == 0;

    private bool Walk(ReadOnlySpan<byte> json, List<string> problems, bool apply)
    {
        ArgumentNullException.ThrowIfNull(problems);
        try
        {
            var reader = new Utf8JsonReader(json);
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
            {
                problems.Add("the record is not an object of named fields");
                return false;
            }

            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                int owner = -1, entry = -1;
                for (int i = 0; i < _layouts.Length && entry < 0; i++)
                {
                    entry = _layouts[i].Find(ref reader);
                    owner = i;
                }

                reader.Read();
                if (entry < 0)
                {
                    reader.Skip();
                    continue;
                }

                string problem;
                bool fits = apply
                    ? _layouts[owner].TryRead(entry, ref reader, _owners[owner], out problem)
                    : _layouts[owner].Fits(entry, ref reader, out problem);
                if (!fits)
                {
                    problems.Add(problem);
                }
            }

            if (apply)
            {
                foreach (var o in _owners)
                {
                    (o as IRecordLoaded)?.RecordLoaded();
                }
            }

            return true;
        }
        catch (JsonException e)
        {
            // The store checks every file it loads, so this is a record written by hand or a damaged cache.
            problems.Add($"the record cannot be read ({e.Message})");
            return false;
        }
    }
}
