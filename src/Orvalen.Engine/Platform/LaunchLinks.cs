namespace Orvalen.Engine;

/// <summary>
/// The promo and invite values the app was started with: "--promo=X", "--invite=Y", or one address argument
/// whose query carries them ("orvalen://open?promo=X&amp;invite=Y"). The values go straight into lobby
/// requests, so anything but 1 to 64 of [A-Za-z0-9_-] answers the absent value "null".
/// </summary>
public static class LaunchLinks
{
    public const string Absent = "null";
    public const int MaxLength = 64;

    private static IReadOnlyDictionary<string, string> values = new Dictionary<string, string>();

    /// <summary>Reads the command line once at start-up; the answers stay the same afterwards.</summary>
    public static void Initialise(IReadOnlyList<string> args) => values = Parse(args);

    /// <summary>The named value, or "null".</summary>
    public static string GetValueInString(string name) =>
        name is not null && values.TryGetValue(name, out var value) ? value : Absent;

    internal static Dictionary<string, string> Parse(IReadOnlyList<string> args)
    {
        var found = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var arg in args ?? [])
        {
            if (arg is null)
                continue;
            foreach (var name in (string[])["promo", "invite"])
                if (arg.StartsWith($"--{name}=", StringComparison.Ordinal))
                    Take(found, name, arg[(name.Length + 3)..]);
            if (!arg.StartsWith('-') && arg.Contains("://", StringComparison.Ordinal) && Uri.TryCreate(arg, UriKind.Absolute, out var uri))
                foreach (var (name, value) in Query(uri.Query))
                    if (name is "promo" or "invite")
                        Take(found, name, value);
        }
        return found;
    }

    private static void Take(Dictionary<string, string> found, string name, string value)
    {
        if (IsSafe(value))
            found[name] = value;
        else
        {
            Logger.Alert($"launch link: {name} value refused (1 to {MaxLength} of A-Z a-z 0-9 _ - expected)");
            found[name] = Absent;
        }
    }

    private static bool IsSafe(string value) =>
        value.Length is > 0 and <= MaxLength &&
        value.All(c => c is >= 'a' and <= 'z' or >= 'A' and <= 'Z' or >= '0' and <= '9' or '_' or '-');

    private static IEnumerable<(string, string)> Query(string query)
    {
        foreach (var pair in query.TrimStart('?').Split('&', StringSplitOptions.RemoveEmptyEntries))
        {
            var equals = pair.IndexOf('=');
            var name = equals < 0 ? pair : pair[..equals];
            var value = equals < 0 ? "" : pair[(equals + 1)..];
            string decoded;
            try
            {
                decoded = Uri.UnescapeDataString(value.Replace('+', ' '));
            }
            catch (UriFormatException)
            {
                decoded = value;
            }
            yield return (Uri.UnescapeDataString(name), decoded);
        }
    }
}
