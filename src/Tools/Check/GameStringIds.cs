namespace Spindle.Tools.Check;

/// <summary>The string ids the game and the SDK panels look up at run time.</summary>
public static class GameStringIds
{
    public static readonly string[] All =
        ["appname", "best", "level", "pass", "tapscreen", "levelselect", "balls", "unlockball", "Privacy", "Feedback", "back", "rings", "ringshint",
         "score", "nextlevel", "tryagain", "combo", "needdiamonds", "diamonds",
         "paused", "resume", "menu", "version", "unlockask", "unlock", "cancel", "unlocked", "tapcontinue",
         "ringswon", "ringspassed", "newbest", "tapagain", "time", "seconds", "bouncesbroke",
         "noticecopied", "noticenoclipboard", "noticeopening", "noticenobrowser", "noticemailopening", "noticenomail", "noticenoprivacy"];

    /// <summary>Columns of a string row: 1 English, 2 Chinese.</summary>
    public static readonly (int Column, string Language)[] Languages = [(1, "English"), (2, "Chinese")];
}
