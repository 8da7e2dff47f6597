namespace QZEvents;

/// <summary>The profile filler for a network that gives texts: gender and status as they are, birthday as month/day/year or month/day.</summary>
public sealed class FB : QZSocialAPI
{
    public FB SetGender(string? gender)
    {
        this.gender = gender ?? "";
        return this;
    }

    /// <summary>month/day/year gives the date and the age; month/day gives year "0000" and no age; anything else, nothing.</summary>
    public FB SetBirthday(string? birthday)
    {
        var pieces = Pieces(birthday, '/');
        // Read from the last piece back, as the network writes the year last.
        if (pieces.Length >= 3 && TryInt(pieces[2], out int year) && TryInt(pieces[1], out int day) && TryInt(pieces[0], out int month))
            SetDate(year, month, day);
        else if (pieces.Length >= 2 && TryInt(pieces[1], out day) && TryInt(pieces[0], out month))
            SetDayOfYear(month, day);
        else
            ClearBirthday();
        return this;
    }

    public FB SetMaritalStatus(string? maritalStatus)
    {
        this.maritalStatus = maritalStatus ?? "";
        return this;
    }

    /// <summary>Publishes the profile.</summary>
    public void ConfigureFinished() => SetNativeSDK();
}
