/*
 * Follows a player's ad consent from the first frame to the banner request that carries it. Each
 * test creates a ConsentFixture for a country, which has already run one frame, then completes or
 * fails the two lookup requests, or submits the panel itself. The results are read from the panel,
 * the privacy button, the stored value and the log. Three sources can decide the outcome: the
 * locale check at start, the network replies, and the player's own choice, which outranks a late
 * reply.
 */
using Engine.Locale;
using Engine.Logging;
using Game.Ads;
using Game.Frontend;

namespace Game.Tests.Ads;

public sealed class ConsentFlowTests
{
    /// <summary>
    /// The fallback that Stored returns when no choice has been saved.
    /// </summary>
    private const int Missing = PrefKeys.GdprMissingForConsentFlow;

    [Fact]
    public void An_undecided_player_causes_two_queries_in_the_first_frame_and_no_more()
    {
        using var f = new ConsentFixture("de");
        Assert.Equal(2, f.Net.Requests.Count);
        Assert.All(f.Net.Requests, r => Assert.Equal("https://consent.test/getconfig/pubvendors", r.Url));
        Assert.True(f.Toggle.IsOn);
        // Two seconds of frames with both requests left open, to show that waiting does not cause
        // further queries.
        f.Run(120);
        Assert.Equal(2, f.Net.Requests.Count);
    }

    /// <summary>
    /// The body need not be valid JSON: "true" amid garbage still opens the panel, while an empty
    /// or broken word counts as outside. For "no" the panel stays open and nothing is stored, even
    /// when the answer is "false".
    /// </summary>
    public static TheoryData<string, string, bool, int> Answers => new()
    {
        // country, body of both answers, panel shown after, stored "gdpr"
        { "de", "{\"is_request_in_eea_or_unknown\":true}", true, Missing },
        { "de", "{\"is_request_in_eea_or_unknown\":false}", false, Gdpr.OutsideRegion },
        { "de", "", false, Gdpr.OutsideRegion },
        { "de", "\0\u0001tr\u00FFue<script>", false, Gdpr.OutsideRegion },
        { "de", "\r\n garbage true garbage \u0007", true, Missing },
        { "no", "false", true, Missing },
        { "no", "true", true, Missing },
        { "jp", "true", true, Missing },
        { "jp", "false", false, Gdpr.OutsideRegion },
    };

    [Theory]
    [MemberData(nameof(Answers))]
    public void The_answer_decides_the_panel_and_outside_is_stored_only_for_non_special_countries(string country, string body, bool panel, int stored)
    {
        using var f = new ConsentFixture(country);
        // Both requests get the same body, so the order of arrival plays no part in these cases.
        f.Answer(0, body);
        f.Answer(1, body);
        Assert.Equal(panel, f.Panel.ActiveSelf);
        Assert.Equal(stored, f.Stored);
        Assert.True(f.Runtime.Log.Contains("WWW Ok!: "));
        // Every answer here either hides the button or finds it hidden by the locale check.
        Assert.False(f.Privacy.ActiveSelf);
    }

    public static TheoryData<string, string, bool, bool, string?> OsRegions => new()
    {
        // variable, value, panel, privacy button, start line
        { "LANG", "de_DE.UTF-8", true, false, null },
        { "LC_MESSAGES", "nb_NO.UTF-8", true, false, null },
        { "LANG", "ja_JP.UTF-8", false, false, null },
        { "LC_ALL", "C.UTF-8", false, false, "locale null" },
    };

    [Theory]
    [MemberData(nameof(OsRegions))]
    public void With_no_consent_host_the_os_region_alone_asks_and_a_refusal_reaches_the_banner(string variable, string value, bool panel, bool privacy, string? line)
    {
        // Stands in for the process environment with just one variable set, so the machine running
        // the test has no influence on the region.
        var locale = new SystemLocale(name => name == variable ? value : null);
        using var f = new ConsentFixture(locale, consentUrl: "");
        Assert.Equal((panel, privacy), (f.Panel.ActiveSelf, f.Privacy.ActiveSelf));
        Assert.False(f.Runtime.Log.Contains("cls null"));
        if (line is not null)
            Assert.True(f.Runtime.Log.Contains(line));
        // Only an open panel can be submitted, so the refusal below is tried just for the regions
        // that ask.
        if (!panel)
            return;
        f.Toggle.IsOn = false;
        f.Gdpr.onSubmit();
        f.Run(2);
        Assert.Equal(Gdpr.Refused, f.Stored);
        var request = f.Banner.GetComponent<ShowBanner>()!.bannerView!.LastRequest!;
        Assert.Equal(AdRequestRule.NonPersonalizedValue, request.Extras[AdRequestRule.NonPersonalizedKey]);
    }

    [Theory]
    [InlineData("no", true, false)]
    [InlineData("de", false, true)]
    [InlineData("jp", false, false)]
    public void At_start_the_locale_alone_places_the_panel_and_the_privacy_button(string country, bool panel, bool privacy)
    {
        // With the network unreachable no query is sent, so what shows comes from the locale check
        // alone: "no" opens the panel, "de" offers the privacy button and "jp" gets neither.
        using var f = new ConsentFixture(country, reachable: false);
        Assert.Equal((panel, privacy), (f.Panel.ActiveSelf, f.Privacy.ActiveSelf));
        Assert.True(f.Runtime.Log.Contains(Gdpr.NoInternetMessage));
        Assert.Empty(f.Net.Requests);
        f.Run(30);
        Assert.Empty(f.Net.Requests);
        // HasKey is used because Stored gives the same fallback whether the key is absent or holds
        // that very value.
        Assert.False(f.Runtime.Prefs.HasKey(PrefKeys.Gdpr));
    }

    [Fact]
    public void A_query_error_is_logged_and_changes_nothing()
    {
        using var f = new ConsentFixture("no");
        // One failure has a message and the other an empty one. The panel is open already, since
        // the locale check opens it for "no", and it must stay open.
        f.Net.Requests[0].Fail("Cannot resolve destination host");
        f.Net.Requests[1].Fail("");
        f.Run(2);
        Assert.True(f.Runtime.Log.Contains("WWW Error: Cannot resolve destination host"));
        Assert.True(f.Panel.ActiveSelf);
        Assert.Equal(Missing, f.Stored);
    }

    [Fact]
    public void A_huge_reply_counts_as_damaged_and_changes_nothing()
    {
        using var f = new ConsentFixture("de");
        // The text ends in "false", which would store OutsideRegion if it were read. Being over
        // the length limit, the reply is rejected whole, so the value stays missing and the
        // privacy button stays visible.
        f.Answer(0, new string('x', ConsentReply.MaxChars + 1) + "false");
        Assert.True(f.Runtime.Log.Contains("WWW Error: reply of"));
        Assert.Equal(Missing, f.Stored);
        Assert.True(f.Privacy.ActiveSelf);
    }

    [Fact]
    public void Replies_are_logged_short_and_printable()
    {
        using var f = new ConsentFixture("de");
        // The escape character and the line break must not reach the log, and the long tail must
        // be cut. The 40 extra characters allowed below leave room for the text around the reply.
        f.Answer(0, "\u001b[2Jtrue\n" + new string('y', 5000));
        string line = FindLine(f.Runtime.Log, "WWW Ok!: ");
        Assert.DoesNotContain(line, char.IsControl);
        Assert.True(line.Length < ConsentReply.MaxLoggedChars + 40, line);
    }

    [Fact]
    public void The_last_answer_to_arrive_decides()
    {
        using var f = new ConsentFixture("de");
        // The second request is answered first. Its "true" opens the panel, then "false" for the
        // first request closes it, so arrival order counts and not sending order.
        f.Answer(1, "true");
        Assert.True(f.Panel.ActiveSelf);
        f.Answer(0, "false");
        Assert.False(f.Panel.ActiveSelf);
        Assert.Equal(Gdpr.OutsideRegion, f.Stored);
    }

    [Theory]
    [InlineData(false, Gdpr.Refused, "false")]
    [InlineData(false, Gdpr.Refused, "true")]
    [InlineData(true, Gdpr.Accepted, "false")]
    public void A_late_reply_never_replaces_the_players_choice(bool toggle, int chosen, string reply)
    {
        using var f = new ConsentFixture("de");
        // The player opens the panel, chooses and closes it while both lookups are still open,
        // which makes the replies below late ones.
        f.Panel.SetActive(true);
        f.Toggle.IsOn = toggle;
        f.Gdpr.onSubmit();
        f.Panel.SetActive(false);
        f.Answer(0, reply);
        f.Answer(1, reply);
        Assert.Equal(chosen, f.Stored);
        // The "true" case matters most here, as that reply would open the panel for an undecided
        // player.
        Assert.False(f.Panel.ActiveSelf);
        Assert.True(f.Runtime.Log.Contains(Gdpr.LateReplyMessage));

        // The banner requested after the late reply still follows the choice.
        f.Banner.SetActive(false);
        // Switching the banner on again creates a new view and a new request, so LastRequest
        // reflects the consent stored now and not that of the first frame.
        f.Banner.SetActive(true);
        var request = f.Banner.GetComponent<ShowBanner>()!.bannerView!.LastRequest!;
        Assert.Equal(chosen == Gdpr.Refused, request.Extras.ContainsKey(AdRequestRule.NonPersonalizedKey));
    }

    [Theory]
    [InlineData(Gdpr.OutsideRegion, true, false)]
    [InlineData(Gdpr.Accepted, true, true)]
    [InlineData(Gdpr.Refused, false, true)]
    public void A_decided_player_is_not_asked_again(int stored, bool toggle, bool privacy)
    {
        // A value stored before the first frame stops the queries. It also sets the toggle, off
        // only for a refusal, and hides the privacy button for a player outside the region.
        using var f = new ConsentFixture("de", stored);
        f.Run(30);
        Assert.Empty(f.Net.Requests);
        Assert.Equal((toggle, privacy, false), (f.Toggle.IsOn, f.Privacy.ActiveSelf, f.Panel.ActiveSelf));
        Assert.Equal(stored, f.Stored);
    }

    [Theory]
    [InlineData(false, Gdpr.Refused, true)]
    [InlineData(true, Gdpr.Accepted, false)]
    public void Opening_the_panel_takes_the_banner_down_and_submitting_brings_it_back_with_the_new_consent(bool toggle, int stored, bool npa)
    {
        using var f = new ConsentFixture("de", Gdpr.Accepted);
        var banner = f.Banner.GetComponent<ShowBanner>()!;
        Assert.NotNull(banner.bannerView);
        // Activating the panel switches the banner object off, which drops its view. Submitting
        // saves the choice before the banner returns, so the new request already follows it.
        f.Panel.SetActive(true);
        Assert.False(f.Banner.ActiveSelf);
        Assert.Null(banner.bannerView);
        Assert.True(f.Toggle.IsOn);

        f.Toggle.IsOn = toggle;
        f.Gdpr.onSubmit();
        Assert.Equal(stored, f.Stored);
        Assert.True(f.Banner.ActiveSelf);
        Assert.Equal(npa, banner.bannerView!.LastRequest!.Extras.ContainsKey(AdRequestRule.NonPersonalizedKey));
    }

    [Fact]
    public void Reopening_the_panel_shows_the_stored_refusal()
    {
        using var f = new ConsentFixture("de", Gdpr.Refused);
        // Set against the stored refusal on purpose, so the toggle can be off afterwards only if
        // opening the panel reloads it from the preferences.
        f.Toggle.IsOn = true;
        f.Panel.SetActive(true);
        Assert.False(f.Toggle.IsOn);
    }

    /// <summary>
    /// Returns the first message with the prefix and throws if there is none, so a missing line
    /// fails the test by name instead of passing null to the asserts.
    /// </summary>
    private static string FindLine(Log log, string prefix)
    {
        for (int i = 0; i < log.Count; i++)
            if (log[i].Message.StartsWith(prefix, StringComparison.Ordinal))
                return log[i].Message;
        throw new InvalidOperationException("no line " + prefix);
    }
}
