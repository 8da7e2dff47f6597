/*
 * Tests the FB and VK profile fillers, whose chained setters turn each network's own formats into
 * one common record. ConfigureFinished then writes that record to the log as JSON and switches on
 * the bridge's debug mode. Ages are computed against a fixed clock, while the test engine collects
 * the log lines and a recording bridge the native calls.
 */
using QZEvents;

namespace Studio.Tests.Events;

/// <summary>The social profile fillers: each network's values in one record, published to the log.</summary>
public sealed class SocialProfileTests : IDisposable
{
    // Noon on 25 December 2026: 2 October 2000 was 26 years ago, 20 February 1990 36 years ago.
    private static readonly DateTime Today = new(2026, 12, 25, 12, 0, 0, DateTimeKind.Local);

    private readonly TestEngine _engine = new();
    private readonly RecordingBridge _bridge = new();

    public SocialProfileTests() => NativeBridge.Use(_bridge);

    public void Dispose() => _engine.Dispose();

    /// <summary>
    /// The clock is replaced so that the expected ages do not change with the day the tests run.
    /// </summary>
    private static FB NewFB() => new() { clock = static () => Today };

    private static VK NewVK() => new() { clock = static () => Today };

    /// <summary>
    /// Input, normalised birthday as year:month:day, and age. FB dates are month first and empty
    /// pieces between slashes are ignored. Without a usable year the year becomes 0000 and the age
    /// stays empty; input that gives no valid date leaves both empty.
    /// </summary>
    public static TheoryData<string?, string, string> FBBirthdays => new()
    {
        { "10/02/2000", "2000:10:02", "26" },
        { "10/02", "0000:10:02", "" },
        { "/10//02/", "0000:10:02", "" },
        { "10/02/x", "0000:10:02", "" },       // an unreadable year falls back to the two-piece form
        { "13/02/2000", "", "" },              // no month 13
        { "02/29", "", "" },                   // year 1 has no 29 February
        { "02/29/2000", "2000:02:29", "26" },
        { "1/2/33", "0033:01:02", "1993" },    // the year is padded to four digits as written
        { "12/25/2026", "2026:12:25", "0" },
        { "12/26/2026", "2026:12:26", "-1" },  // in the future
        { "10", "", "" },
        { "a/b/c", "", "" },
        { "", "", "" },
        { null, "", "" },
    };

    [Theory]
    [MemberData(nameof(FBBirthdays))]
    public void FB_birthdays_are_normalised_with_the_age_in_whole_years(string? text, string birthday, string age)
    {
        var profile = NewFB().SetBirthday(text);

        Assert.Equal(birthday, profile.birthday);
        Assert.Equal(age, profile.age);
    }

    /// <summary>
    /// Day first, with dots. For "20.02.1990" the birthday in 2026 has already passed, so the age
    /// is 2026 - 1990 = 36.
    /// </summary>
    public static TheoryData<string?, string, string> VKBirthdays => new()
    {
        { "20.02.1990", "1990:02:20", "36" },
        { "20.02", "", "" },                   // no two-piece form
        { "31.04.1990", "", "" },
        { "20.02.x", "", "" },
        { "5.3.2010", "2010:03:05", "16" },
        { null, "", "" },
    };

    [Theory]
    [MemberData(nameof(VKBirthdays))]
    public void VK_birthdays_are_read_day_first(string? text, string birthday, string age)
    {
        var profile = NewVK().SetBirthday(text);

        Assert.Equal(birthday, profile.birthday);
        Assert.Equal(age, profile.age);
    }

    /// <summary>
    /// Each case first sets code 2, so "male" after 0, 3 or -1 is the earlier value left in place,
    /// and only code 1 changes it.
    /// </summary>
    [Theory]
    [InlineData(1, "female")]
    [InlineData(2, "male")]
    [InlineData(0, "male")]
    [InlineData(3, "male")]
    [InlineData(-1, "male")]
    public void A_VK_gender_code_other_than_1_or_2_keeps_the_previous_gender(int code, string gender)
    {
        var profile = NewVK().SetGender(2).SetGender(code);

        Assert.Equal(gender, profile.gender);
    }

    /// <summary>
    /// Codes 1 to 7 have a text of their own; values on either side of that range give "unknown".
    /// </summary>
    [Theory]
    [InlineData(1, "single")]
    [InlineData(2, "in a relationship")]
    [InlineData(3, "engaged")]
    [InlineData(4, "married")]
    [InlineData(5, "it's complicated")]
    [InlineData(6, "actively searching")]
    [InlineData(7, "in love")]
    [InlineData(0, "unknown")]
    [InlineData(8, "unknown")]
    [InlineData(9, "unknown")]
    public void VK_marital_status_codes(int code, string status) => Assert.Equal(status, NewVK().SetMaritalStatus(code).maritalStatus);

    [Fact]
    public void FB_texts_are_kept_and_absent_ones_stored_empty()
    {
        var profile = NewFB().SetGender("male").SetMaritalStatus("single");
        Assert.Equal(("male", "single"), (profile.gender, profile.maritalStatus));

        // The same profile is reused, so null must overwrite the earlier texts, and it is stored
        // as empty text rather than null.
        profile.SetGender(null).SetMaritalStatus(null);
        Assert.Equal(("", ""), (profile.gender, profile.maritalStatus));
    }

    /// <summary>
    /// Members never set are written as a bare null, unlike the quoted empty text that a setter
    /// stores for an absent value.
    /// </summary>
    [Fact]
    public void A_fresh_profile_publishes_four_null_members_and_turns_the_bridge_lines_on()
    {
        NewFB().ConfigureFinished();

        Assert.Contains("QZEvents: json social: {\"gender\":null, \"birthday\":null, \"marital_status\":null, \"age\":null}",
            _engine.logs.Select(l => l.message));
        // The full list shows that publishing makes one bridge call, the one that sets the debug
        // mode.
        Assert.Equal(new[] { "DebugMode=True" }, _bridge.calls);
        Assert.True(_bridge.DebugMode);
    }

    [Fact]
    public void A_filled_profile_publishes_its_normalised_record()
    {
        // The birthday is set before the gender, yet the record lists gender first: the member
        // order is fixed and does not follow the setters.
        NewVK().SetBirthday("20.02.1990").SetGender(1).SetMaritalStatus(6).ConfigureFinished();

        Assert.Contains("QZEvents: json social: {\"gender\":\"female\", \"birthday\":\"1990:02:20\", \"marital_status\":\"actively searching\", \"age\":\"36\"}",
            _engine.logs.Select(l => l.message));
    }
}
