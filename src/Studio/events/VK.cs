namespace QZEvents;

/// <summary>The profile filler for a network that gives numbers: gender and status as codes, birthday as day.month.year.</summary>
public sealed class VK : QZSocialAPI
{
    private static readonly string[] Statuses =
    {
        "single", "in a relationship", "engaged", "married", "it's complicated", "actively searching", "in love",
    };

    /// <summary>1 is "female", 2 is "male"; any other code leaves the gender as it was.</summary>
    public VK SetGender(int gender)
    {
        if (gender == 1) this.gender = "female";
        else if (gender == 2) this.gender = "male";
        return this;
    }

    /// <summary>day.month.year gives the date and the age; anything else (a missing year included), nothing.</summary>
    public VK SetBirthday(string? birthday)
    {
        var pieces = Pieces(birthday, '.');
        if (pieces.Length >= 3 && TryInt(pieces[2], out int year) && TryInt(pieces[1], out int month) && TryInt(pieces[0], out int day))
            SetDate(year, month, day);
        else
            ClearBirthday();
        return this;
    }

    /// <summary>Codes 1 to 7 name the status; any other code is "unknown".</summary>
    public VK SetMaritalStatus(int maritalStatus)
    {
        this.maritalStatus = maritalStatus is >= 1 and <= 7 ? Statuses[maritalStatus - 1] : "unknown";
        return this;
    }

    /// <summary>Publishes the profile.</summary>
    public void ConfigureFinished() => SetNativeSDK();
}
