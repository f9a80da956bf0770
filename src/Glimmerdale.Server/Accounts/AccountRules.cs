/*
 * Validates account fields and gives them a common form for comparison. Each check returns the
 * message of the first rule broken, so callers can chain checks with ?? and stop at the first
 * problem.
 */
namespace Glimmerdale.Server.Accounts;

/// <summary>What an e-mail, password, username or display name must look like; null means acceptable.</summary>
public static class AccountRules
{
    public const int MinPassword = 8;
    public const int MaxPassword = 100;
    public const int MaxEmail = 254;

    public static string? CheckEmail(string? email)
    {
        if (string.IsNullOrWhiteSpace(email)) return "Email is required";
        // Only a trimmed copy is judged and it is not handed back, so whoever stores the address
        // has to trim it again.
        var e = email.Trim();
        if (e.Length > MaxEmail) return "Email is longer than 254 characters";
        var at = e.IndexOf('@');
        // An index of -1 means no "@" and 0 means nothing before it; "a@" fails because its "@" is
        // the last character.
        if (at <= 0 || at == e.Length - 1 || !e.Contains('.') || e.Any(char.IsWhiteSpace)) return "Email must be a valid address";
        // Addresses end up in mail headers and operators' terminals, where control characters do harm.
        if (e.Any(char.IsControl)) return "Email can not contain control characters";
        return null;
    }

    public static string? CheckPassword(string? password)
    {
        if (string.IsNullOrEmpty(password)) return "Password is required";
        // The message spells out the limits, so it has to change together with the two constants.
        if (password.Length < MinPassword || password.Length > MaxPassword) return "Password must be 8 to 100 characters";
        if (password.Any(char.IsWhiteSpace)) return "Password can not contain white space";
        return null;
    }

    public static string? CheckUsername(string? username)
    {
        if (string.IsNullOrEmpty(username)) return "Username is required";
        if (username.Length is < 3 or > 100) return "Username must be 3 to 100 characters";
        if (username.Any(c => char.IsWhiteSpace(c) || char.IsControl(c))) return "Username can not contain white space";
        return null;
    }

    public static string? CheckDisplayName(string? name)
    {
        if (string.IsNullOrWhiteSpace(name)) return "DisplayName is required";
        if (name.Length > 64) return "DisplayName must be at most 64 characters";
        if (name.Any(char.IsControl)) return "DisplayName can not contain control characters";
        return null;
    }

    public static string Normalize(string value) => value.Trim().ToLowerInvariant();
}
