using System.Globalization;
using QZUtils;

namespace QZEvents;

/// <summary>
/// A player's social-network profile in one normalised form: gender, birthday as year:month:day, marital
/// status and age in whole years. The fillers of each network (<see cref="FB"/>, <see cref="VK"/>) turn
/// that network's own values into it; the finished profile is published to the log.
/// </summary>
public abstract class QZSocialAPI
{
    public string? gender;

    /// <summary>Four-digit year, colon, two-digit month, colon, two-digit day ("0000" when the year is unknown); empty when unreadable.</summary>
    public string? birthday;

    public string? maritalStatus;

    /// <summary>Whole years as decimal digits; empty when the year is unknown.</summary>
    public string? age;

    /// <summary>The local date and time the age is counted to.</summary>
    internal Func<DateTime> clock = static () => DateTime.Now;

    /// <summary>Writes the profile as a JSON record to the log and turns the bridge's debug lines on.</summary>
    internal void SetNativeSDK()
    {
        var record = new JSONObject
        {
            ["gender"] = gender,
            ["birthday"] = birthday,
            ["marital_status"] = maritalStatus,
            ["age"] = age,
        };
        QZEvents.logger.Log("json social: " + QZJSON.JsonEncode(record));
        NativeBridge.SetDebugMode(true);
    }

    /// <summary>A full date: birthday and age from it, or both empty when the date does not exist.</summary>
    private protected void SetDate(int year, int month, int day)
    {
        if (!TryMakeDate(year, month, day, out var date))
        {
            ClearBirthday();
            return;
        }
        birthday = year.ToString("D4", CultureInfo.InvariantCulture) + ":" + TwoDigits(month) + ":" + TwoDigits(day);
        double years = (clock() - date).TotalDays / 365.25;
        age = ((long)Math.Floor(years)).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>A day and month without a year, checked against year 1 (which has no 29 February).</summary>
    private protected void SetDayOfYear(int month, int day)
    {
        if (!TryMakeDate(1, month, day, out _))
        {
            ClearBirthday();
            return;
        }
        birthday = "0000:" + TwoDigits(month) + ":" + TwoDigits(day);
        age = "";
    }

    private protected void ClearBirthday()
    {
        birthday = "";
        age = "";
    }

    /// <summary>The text's pieces between the separators, empty pieces dropped.</summary>
    private protected static string[] Pieces(string? text, char separator) =>
        (text ?? "").Split(separator, StringSplitOptions.RemoveEmptyEntries);

    private protected static bool TryInt(string piece, out int value) =>
        int.TryParse(piece, NumberStyles.Integer, CultureInfo.InvariantCulture, out value);

    private static bool TryMakeDate(int year, int month, int day, out DateTime date)
    {
        date = default;
        if (year < 1 || year > 9999 || month < 1 || month > 12 || day < 1 || day > DateTime.DaysInMonth(year, month)) return false;
        date = new DateTime(year, month, day, 0, 0, 0, DateTimeKind.Local);
        return true;
    }

    private static string TwoDigits(int value) => value.ToString("D2", CultureInfo.InvariantCulture);
}
