/*
 * Covers the support report in two layers. The first tests call SupportReport directly with
 * SupportReportFacts and compare the text, the reply address and the escaped web address, with no
 * scene running. The later ones start a board, raise errors through the static
 * ErrorManager.setError and follow the panel: it opens, lists the errors, fills in an email
 * address and sends. The last test runs with a server and compares the stored row with the text
 * built from the panel's own facts.
 */
using System.Numerics;
using Glimmerdale.Engine.Core;
using Glimmerdale.Engine.UI;
using Glimmerdale.Game.Player;
using Glimmerdale.Game.Settings;
using Glimmerdale.Game.Tests.Results;
using Glimmerdale.Server.Storage;
using Microsoft.Extensions.DependencyInjection;

namespace Glimmerdale.Game.Tests.Settings;

/// <summary>The error panel and the support report it sends.</summary>
public class ErrorPanelTests
{
    /// <summary>
    /// The shared starting facts hold an error and a device but no player, email or social login.
    /// Tests derive changed copies using "with", so this instance stays the same for all of them.
    /// </summary>
    private static readonly SupportReportFacts Device = new()
    {
        ErrorCode = "101",
        ErrorMessage = "Error while trying to retrieve month data",
        Platform = "Linux",
        OperatingSystem = "Debian 13",
        DeviceType = "Desktop",
        DeviceModel = "box",
        GraphicsMemoryMb = 512,
        SystemMemoryMb = 8000,
    };

    [Fact]
    public void The_report_lists_the_player_the_error_and_the_device_a_line_each()
    {
        var facts = Device with
        {
            EmailField = "robin@example.com", SocialSdkInitialized = true, FirstName = "Robin", LastName = "Hill", SocialId = "1234",
            PlayerId = "ABCD",
        };
        Assert.Equal(
            "Email: robin@example.com\nName: Robin Hill\nFBID: 1234\nPlayFab ID: ABCD\n\nError Code: 101\n" +
            "Error Message: Error while trying to retrieve month data\n\nPlatform: Linux\nOS: Debian 13\nDevice Type: Desktop\n" +
            "Device Model: box\nGraphics Memory: 512\nSystem Memory: 8000\n",
            SupportReport.Message(facts));
        Assert.Equal("robin@example.com", SupportReport.ReplyAddress(facts));
    }

    [Theory]
    [InlineData("robin@example", false)]
    [InlineData("robin.example.com", false)]
    [InlineData("", false)]
    [InlineData("r@e.c", true)]
    public void An_address_needs_an_at_and_a_full_stop_or_the_support_address_answers(string field, bool used)
    {
        var facts = Device with { EmailField = field };
        Assert.Equal(used ? field : SupportReport.SupportEmail, SupportReport.ReplyAddress(facts));
        Assert.Equal(used, SupportReport.Message(facts).StartsWith("Email: ", StringComparison.Ordinal));
    }

    [Fact]
    public void Missing_names_and_ids_read_not_found_and_the_social_lines_need_the_social_library()
    {
        // A last name alone is not enough: without a first name the whole line reads "Not Found".
        var text = SupportReport.Message(Device with { SocialSdkInitialized = true, LastName = "Hill" });
        Assert.StartsWith("Name: Not Found\nFBID: Not Found\nPlayFab ID: Not Found\n\n", text, StringComparison.Ordinal);
        // Without the social library the name and FBID lines are missing altogether, so the text
        // begins with the player id.
        Assert.StartsWith("PlayFab ID: Not Found\n\n", SupportReport.Message(Device), StringComparison.Ordinal);
    }

    [Fact]
    public void The_address_escapes_every_value()
    {
        // The plus sign matters most here: left unescaped in a query it would be read as a space
        // and the reply would go to another address. The message's line breaks become %0A.
        var url = SupportReport.Address("https://example.com/", Device with { EmailField = "a+b@x.io" });
        Assert.StartsWith("https://example.com/support/test.php?Email=a%2Bb%40x.io&Subject=GLD%3A%20Automated%20Support&Msg=Email%3A%20a%2Bb%40x.io%0A",
            url, StringComparison.Ordinal);
    }

    /// <summary>
    /// Single throws unless the scene holds exactly one error panel, so a missing or doubled panel
    /// fails the test here.
    /// </summary>
    private static ErrorManager Panel(ResultsFixture f) => f.World.FindComponents<ErrorManager>().Single();

    [Fact]
    public async Task Every_raised_error_opens_the_panel_and_is_listed_with_the_remembered_address()
    {
        await using var f = await ResultsFixture.StartAsync(server: false);
        // Stored before any error is raised, because the box is filled from this preference when
        // the panel opens.
        f.World.Platform.Preferences.SetString("email", "robin@example.com");
        var panel = Panel(f);
        Assert.False(panel.panel.ActiveSelf);

        f.Game.Run(() => ErrorManager.setError("101", "Error while trying to retrieve month data"));
        // The second error arrives while the panel is already open and must be added to the list,
        // not replace the first.
        f.Game.Run(() => ErrorManager.setError("104", "Error while trying to retrieve player stats."));
        Assert.True(panel.panel.ActiveSelf);
        var list = panel.errorList!.Content;
        Assert.Contains("Error 101", list);
        Assert.Contains("Error 104</b>  Error while trying to retrieve player stats.", list);
        Assert.Equal("robin@example.com", panel.emailBox.Text);
        Assert.True(panel.sendBtn.Interactable.Value);
    }

    [Fact]
    public async Task The_email_box_takes_the_keyboard_when_clicked_and_shows_what_is_typed_as_typed()
    {
        await using var f = await ResultsFixture.StartAsync(server: false);
        f.World.Platform.Preferences.SetString("email", "ro");
        var panel = Panel(f);
        f.Game.Run(() => ErrorManager.setError("101", "Error while trying to retrieve month data"));

        // Typed before the box has focus, so none of it may show up in the address.
        f.Host.Type("lost");
        f.Press(panel.emailBox.GameObject);
        // The remembered "ro" loses its last letter, and the next text is appended to the
        // remaining "r", which gives the "rbin" at the start of the expected address.
        f.Host.PressKey(Engine.Input.Key.Backspace);
        f.Host.Type("bin<b>@example.com");

        Assert.Equal("rbin<b>@example.com", panel.Facts().EmailField);
        var label = panel.emailBox.Label!;
        Assert.StartsWith("rbin<b>@example.com", label.Content, StringComparison.Ordinal);
        // The typed tag has to appear as plain characters; if the label read it as formatting, a
        // run would turn bold and the address would look different from what is sent.
        Assert.All(label.Lines.Single(), run => Assert.False(run.Bold));
        f.Host.Click(new Vector2(56, 104)); // the mascot's bubble
        Assert.False(panel.emailBox.IsFocused);
    }

    [Fact]
    public async Task A_social_player_is_answered_at_the_profiles_address()
    {
        // The setup makes the player a social one with a profile address, which must win over the
        // older address in the preferences.
        await using var f = await ResultsFixture.StartAsync(server: false, setup: s =>
        {
            s.IsSocial = true;
            PlayerData.myFBPlayerData.email = "robin@social.example";
        });
        f.World.Platform.Preferences.SetString("email", "old@example.com");
        f.Game.Run(() => ErrorManager.setError("110", "Failed to log into Facebook"));
        Assert.Equal("robin@social.example", Panel(f).emailBox.Text);
    }

    [Fact]
    public async Task Send_thanks_at_once_and_the_report_is_kept_by_the_server()
    {
        await using var f = await ResultsFixture.StartAsync(server: true);
        // Capturing starts before the press so that the answer's log line cannot be missed.
        using var log = Log.Capture();
        var panel = Panel(f);
        f.Game.Run(() => ErrorManager.setError("101", "Error while trying to retrieve month data"));
        panel.emailBox.Text = "robin@example.com";
        f.Press(panel.sendBtn.GameObject);

        // Checked straight after the press, before any wait: the thanks do not depend on the
        // server's answer, and the disabled button prevents a second report.
        Assert.Equal(ErrorManager.ThanksMessage, panel.derediText.Content);
        Assert.False(panel.sendBtn.Interactable.Value);
        Assert.True(panel.checkMark!.ActiveSelf);
        // The row is read only after the answer has been logged, since the request is still under
        // way when the thanks appear.
        f.Game.RunUntil(() => log.Contains("Message sent"), "the report's answer");

        // Built again from the panel after sending; this works because the email box still holds
        // the address that was sent.
        var expected = SupportReport.Message(panel.Facts());
        var stored = await f.Game.Services.GetRequiredService<IDatabase>().ReadAsync(c =>
            c.Single("SELECT email, subject, message FROM support_reports", r => (r.GetString(0), r.GetString(1), r.GetString(2))));
        Assert.Equal(("robin@example.com", SupportReport.Subject, expected), stored);
        Assert.Contains("PlayFab ID: " + f.Game.Session.PlayFabId + "\n\n", expected);
        // The request's query carries the player's address and message, so its path must not turn
        // up in the log.
        Assert.DoesNotContain(log.Texts, t => t.Contains("support/test.php", StringComparison.Ordinal));
    }
}
