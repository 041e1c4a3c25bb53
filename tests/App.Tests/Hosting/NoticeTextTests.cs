/*
 * Fails if LinkNotices.Ids holds an id that is missing from GameStringIds.All.
 */
using Spindle.App.HostLayer;
using Spindle.Tools.Check;

namespace App.Tests.Hosting;

public sealed class NoticeTextTests
{
    [Fact]
    public void Every_notice_text_is_one_the_checker_asks_the_string_table_for() =>
        Assert.Empty(LinkNotices.Ids.Except(GameStringIds.All));
}
