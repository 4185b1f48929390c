using System.Globalization;

namespace Roomfire.Game.Content.Levels;

/// <summary>Key/value properties checked against a key list; getters fall back to the list's defaults.</summary>
public class KeyValues
{
    private readonly IReadOnlyList<KeyRule> rules;
    private readonly Dictionary<string, (string value, int line)> values;

    internal KeyValues(IReadOnlyList<KeyRule> rules, Dictionary<string, (string, int)> values)
    {
        this.rules = rules; this.values = values;
    }

    /// <summary>The keys this list allows.</summary>
    public IReadOnlyList<KeyRule> Rules => rules;

    /// <summary>The keys written in the file, with their texts.</summary>
    public IReadOnlyDictionary<string, string> Written => values.ToDictionary(kv => kv.Key, kv => kv.Value.value);

    public bool Has(string key) => values.ContainsKey(key);
    /// <summary>The line the key was written on, 0 when it was not written.</summary>
    public int LineOf(string key) => values.TryGetValue(key, out var v) ? v.line : 0;

    /// <summary>The written text or the default; null when neither exists. Unknown keys are a programming error.</summary>
    public string? GetString(string key) => values.TryGetValue(key, out var v) ? v.value : Rule(key).Default;

    public bool GetBool(string key) => LevelValues.TryBool(Text(key), out bool b) && b;
    public int GetInt(string key) => int.Parse(Text(key), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);
    public double GetDouble(string key) => LevelValues.TryNumber(Text(key), out double d) ? d : 0;
    public float GetFloat(string key) => (float)GetDouble(key);

    /// <summary>A size property in tiles (0x0 when absent).</summary>
    public (int w, int h) GetSize(string key) => GetString(key) is { } s && LevelValues.TrySize(s, out var size) ? size : (0, 0);

    /// <summary>The ids of a reference or reference-list property (empty when absent).</summary>
    public IReadOnlyList<string> GetIds(string key) => GetString(key) is { Length: > 0 } s ? s.Split(',') : Array.Empty<string>();

    private string Text(string key) => GetString(key) ?? throw new InvalidOperationException($"'{key}' has no value and no default");

    private KeyRule Rule(string key) => rules.FirstOrDefault(s => s.Name == key)
        ?? throw new ArgumentException($"'{key}' is not a known key here; known: {string.Join(", ", rules.Select(s => s.Name))}", nameof(key));
}
