namespace KissGame.Shell;

/// <summary>The languages of the localization table; the value is the table column that holds the language.</summary>
public enum Languages
{
    KEY = 0,
    RU = 1,
    EN = 2,
    IT = 3,
    ES = 4,
    PT = 5,
    JA = 6,
    ZH = 7,
    DE = 8,
    FR = 9,
    KO = 10,
    TR = 11,
    PL = 12,
    DA = 13,
    NB = 14,
    FO = 15,
    Length = 16,
}
