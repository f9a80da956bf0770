using System.Reflection;
using Glimmerdale.Game.Records;

namespace Glimmerdale.Game.Player;

/// <summary>The account a new player starts with, shipped as the text resource "AccountInfo".</summary>
public static class AccountTemplate
{
    public const string ResourceName = "AccountInfo";

    public static string Text()
    {
        using var stream = typeof(AccountTemplate).Assembly.GetManifestResourceStream(ResourceName)
            ?? throw new InvalidOperationException($"The game ships without its '{ResourceName}' resource.");
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    /// <summary>A fresh record parsed from the template, as a stored record would be.</summary>
    public static AccountData NewAccount() => RecordJson.Parse<AccountData>(Text());
}
