using System.Security.Cryptography;
using System.Text.RegularExpressions;
using Glimmerdale.Server.Accounts;

namespace Glimmerdale.Server.SocialPlatform;

/// <summary>What the platform's names, ids and texts must look like; the checks answer null when acceptable.</summary>
public static partial class PlatformRules
{
    public const int MaxPersonName = 40;

    /// <summary>A social id: 16 digits, the first not 0, so it reads like the ids the game has always stored.</summary>
    public static bool IsSocialId(string? id) => id is not null && SocialId().IsMatch(id);

    public static string NewSocialId()
    {
        Span<char> digits = stackalloc char[16];
        digits[0] = (char)('1' + RandomNumberGenerator.GetInt32(9));
        for (var i = 1; i < digits.Length; i++) digits[i] = (char)('0' + RandomNumberGenerator.GetInt32(10));
        return new string(digits);
    }

    public static string? CheckAccountName(string? name)
    {
        if (string.IsNullOrEmpty(name)) return "name is required";
        if (!AccountName().IsMatch(name)) return "name must be 3 to 32 letters, digits, '.', '_' or '-'";
        return null;
    }

    public static string? CheckPersonName(string? name, string member)
    {
        if (string.IsNullOrWhiteSpace(name)) return $"{member} is required";
        if (name.Trim().Length > MaxPersonName) return $"{member} must be at most {MaxPersonName} characters";
        if (!name.Trim().All(c => char.IsLetter(c) || c is ' ' or '-' or '\'' or '.')) return $"{member} may hold only letters, spaces, '-', ''' and '.'";
        return null;
    }

    public static string? CheckOptionalEmail(string? email) => string.IsNullOrEmpty(email) ? null : AccountRules.CheckEmail(email);

    /// <summary>A bounded text without control characters; null is allowed when <paramref name="required"/> is false.</summary>
    public static string? CheckText(string? text, string member, int max, bool required)
    {
        if (string.IsNullOrEmpty(text)) return required ? $"{member} is required" : null;
        if (text.Length > max) return $"{member} must be at most {max} characters";
        if (text.Any(c => char.IsControl(c) && c is not '\n')) return $"{member} can not hold control characters";
        return null;
    }

    public static string Normalize(string name) => name.ToLowerInvariant();

    [GeneratedRegex("^[1-9][0-9]{15}$")]
    private static partial Regex SocialId();

    [GeneratedRegex("^[A-Za-z0-9._-]{3,32}$")]
    private static partial Regex AccountName();
}
