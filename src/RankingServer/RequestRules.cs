using System.Globalization;
using System.Text.RegularExpressions;
using Microsoft.AspNetCore.Http;

namespace Kestrel.RankingServer;

/// <summary>What the server accepts in the query strings of the two requests.</summary>
public static partial class RequestRules
{
    public const int MaxNicknameLength = 8;
    public const int MaxIdLength = 64;

    /// <summary>
    /// A nickname: word characters only (letters of any script, digits, underscore), at most eight, or none.
    /// \A and \z rather than ^ and $, so a trailing line break is not let through.
    /// </summary>
    [GeneratedRegex(@"\A\w{0,8}\z")]
    private static partial Regex NicknamePattern();

    public static bool IsNickname(string text) => NicknamePattern().IsMatch(text);

    /// <summary>User ids and secrets: the game sends GUIDs; letters, digits, '-' and '_' up to 64 are taken.</summary>
    public static bool IsToken(string text)
    {
        if (text.Length is 0 or > MaxIdLength) return false;
        foreach (char c in text)
            if (!(char.IsAsciiLetterOrDigit(c) || c is '-' or '_')) return false;
        return true;
    }

    /// <summary>One value of <paramref name="key"/>, or the short message a 400 reply carries.</summary>
    public static bool TryGet(IQueryCollection query, string key, out string value, out string error)
    {
        value = "";
        error = "";
        if (!query.TryGetValue(key, out var values) || values.Count == 0)
        {
            error = $"missing {key}";
            return false;
        }
        if (values.Count > 1)
        {
            error = $"{key} given more than once";
            return false;
        }
        value = values[0] ?? "";
        return true;
    }

    public static bool TryGetToken(IQueryCollection query, string key, out string value, out string error)
    {
        if (!TryGet(query, key, out value, out error)) return false;
        if (IsToken(value)) return true;
        error = $"{key} must be 1 to {MaxIdLength} letters, digits, '-' or '_'";
        return false;
    }

    public static bool TryGetScore(IQueryCollection query, int maxScore, out int score, out string error)
    {
        score = 0;
        if (!TryGet(query, "score", out var text, out error)) return false;
        if (text.Length <= 10 && int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out score) && score <= maxScore)
            return true;
        error = $"score must be a whole number from 0 to {maxScore}";
        return false;
    }

    public static bool TryGetNickname(IQueryCollection query, out string nickname, out string error)
    {
        if (!TryGet(query, "nickname", out nickname, out error)) return false;
        if (IsNickname(nickname)) return true;
        error = $"nickname must be at most {MaxNicknameLength} letters, digits or '_'";
        return false;
    }
}
