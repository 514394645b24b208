/*
 * Checks how NativeUtilManager filters a support address and builds the mailto link, and how
 * DeploymentSettings reads that address and the legal page URLs from a table of named settings.
 * The filter answers a refused address with null, whereas the settings record a problem and fall
 * back to a default. The tests call static methods and share no state, so their order does not
 * matter.
 */
using System.Collections;

namespace Balldrop.Game.Tests;

/// <summary>
/// The support address and the legal pages from the installation's settings: only a plain address becomes a mail
/// link, so nothing in it can reach the mail handler's command line or add members to the link.
/// </summary>
public class ContactMailTests
{
    /// <summary>
    /// An accepted address must come back unchanged and a refused one as null. Most rows break a
    /// single rule, such as a domain without a dot in support@localhost or a label starting with a
    /// hyphen in a@-balldrop.example.
    /// </summary>
    [Theory]
    [InlineData("support@balldrop.example", true)]
    [InlineData("kefu.team+cn@mail.game-co.cn", true)]
    [InlineData("", false)]
    [InlineData("support", false)]
    [InlineData("@balldrop.example", false)]
    [InlineData("support@", false)]
    [InlineData("support@localhost", false)]
    [InlineData("-x@balldrop.example", false)]
    [InlineData(".x@balldrop.example", false)]
    [InlineData("a@-balldrop.example", false)]
    [InlineData("a@balldrop..example", false)]
    [InlineData("a@b@balldrop.example", false)]
    [InlineData("a b@balldrop.example", false)]
    [InlineData("a@balldrop.example --attach /etc/passwd", false)]
    [InlineData("a@balldrop.example?cc=all@x.example", false)]
    [InlineData("a@balldrop.example&body=x", false)]
    [InlineData("a\n@balldrop.example", false)]
    [InlineData("用户@balldrop.example", false)]
    public void Only_a_plain_address_is_taken(string address, bool plain)
    {
        Assert.Equal(plain ? address : null, NativeUtilManager.PlainMailAddress(address));
    }

    [Fact]
    public void The_mail_link_escapes_the_subject_and_body_so_the_players_facts_stay_inside_the_body()
    {
        // The device facts contain &, = and ? on purpose, the characters that separate members in
        // a link.
        var uri = NativeUtilManager.ContactMailUri("support@balldrop.example", "42", "pc&cc=x@y.z", "Linux?to=a", "1.0.0");
        Assert.StartsWith("mailto:support@balldrop.example?subject=", uri.OriginalString);
        string query = uri.OriginalString[(uri.OriginalString.IndexOf('?') + 1)..];
        Assert.Equal(["subject", "body"], query.Split('&').Select(p => p.Split('=')[0]));
        // Drops the five characters of "body=" before unescaping.
        string body = Uri.UnescapeDataString(query.Split('&')[1][5..]);
        Assert.StartsWith("--------------------------------\nID: 42\n机型: pc&cc=x@y.z (Linux?to=a)\n版本: 1.0.0\n", body);
        Assert.EndsWith("请输入您的问题：", body);
    }

    [Fact]
    public void The_settings_take_a_plain_contact_address_and_web_pages_and_refuse_anything_else()
    {
        var good = DeploymentSettings.Load(null, new Hashtable
        {
            ["BALLDROP_CONTACT_MAIL"] = "help@game.example", ["BALLDROP_TERMS_URL"] = "https://game.example/terms",
        });
        Assert.Empty(good.Problems);
        // A setting that is absent, here the privacy page, stays null and counts as no problem.
        Assert.Equal(("help@game.example", "https://game.example/terms", null), (good.ContactMail, good.TermsUrl, good.PrivacyUrl));

        var bad = DeploymentSettings.Load(null, new Hashtable
        {
            ["BALLDROP_CONTACT_MAIL"] = "-help@game.example", ["BALLDROP_PRIVACY_URL"] = "file:///etc/passwd",
        });
        // One problem for each refused value; the address then falls back to the default and the
        // page to null.
        Assert.Equal(2, bad.Problems.Count);
        Assert.Equal(("support@balldrop.example", null), (bad.ContactMail, bad.PrivacyUrl));
    }

    [Fact]
    public void By_default_the_legal_pages_are_the_game_servers_beside_its_api()
    {
        // The closing api/ gives way to legal/ and the page name, while a path before it is kept:
        // /x/api/ leads to /x/legal/privacy.
        Assert.Equal("http://127.0.0.1:5180/legal/terms", DeploymentSettings.ServerPage("http://127.0.0.1:5180/api/", "terms"));
        Assert.Equal("https://g.example/x/legal/privacy", DeploymentSettings.ServerPage("https://g.example/x/api/", "privacy"));
    }
}
