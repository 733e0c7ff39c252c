/*
 * Checks what the leaderboard shows on screen: row order and ranks, the player's own row and its
 * pinning, reuse of rows on refresh, and the panel's download cycle. Tests about rows call Start
 * on the fixture and then Table, which shows a panel built from the templates, lets its own
 * download finish and puts hand-made entries straight into the table. Start has to come before
 * Table, because Settle reads the manager that Start creates. Tests that check pinning run a frame
 * first, directly or through ScrollTo. The last tests drive the panel itself through the fake
 * client's table and simulated time.
 */
using OstrelVolley.Engine.Core;
using OstrelVolley.Engine.Logging;
using OstrelVolley.Engine.UI;
using OstrelVolley.Game.Game;
using OstrelVolley.Game.Tests.Hosting;
using OstrelVolley.Game.UI;
using static OstrelVolley.Game.Tests.UI.LeaderboardFixture;

namespace OstrelVolley.Game.Tests.UI;

/// <summary>The main menu's leaderboard panel and its table, built from the real templates.</summary>
[Collection(QuietProcessCollection.Name)]
public sealed class LeaderboardTableTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so each one starts with a fresh
    /// fixture, and with the static services, messages and resources reset by its constructor.
    /// </summary>
    private readonly LeaderboardFixture f = new();

    /// <summary>
    /// Puts the static state back, including the world and the log sinks, so nothing built here
    /// leaks into the next test.
    /// </summary>
    public void Dispose() => f.Dispose();

    [Fact]
    public void APlayerMissingFromTheTableIsShownLastFromTheSaveData()
    {
        f.Start();
        // No entry carries the device identifier, so the table has to add the player's row itself.
        // The other three are given out of order to show that the table sorts by score.
        var table = Table(Entry("a", 900, "Ada", "c2"), Entry("b", 100, "Bo", "nobody"), Entry("c", 1000, "Cy", "c1"));

        // The player's 500 points beat Bo's 100, yet the row comes last with rank 4: a row taken
        // from the save data is appended after the sorted ones, not sorted in among them.
        Assert.Equal(new[] { "1", "2", "3", "4" }, table.entryList.Select(r => r.rankText!.Text));
        Assert.Equal(new[] { "Cy", "Ada", "Bo", "Me" }, table.entryList.Select(r => r.userNameText!.Text));
        Assert.Equal(new[] { "1000pts", "900pts", "100pts", "500pts" }, table.entryList.Select(r => r.scoreText!.Text));
        Assert.Equal(3, table.userTableIndex);
        var own = table.entryList[3];
        Assert.True(own.localPlayerBackground!.ActiveSelf);
        Assert.False(own.remotePlayerBackground!.ActiveSelf);
        Assert.False(table.entryList[0].localPlayerBackground!.ActiveSelf);

        // Icons come from the characters; an unknown identifier leaves the row's placeholder.
        Assert.Equal("icon_c1", table.entryList[0].characterIcon!.Sprite!.Name);
        Assert.Equal("icon_c2", table.entryList[1].characterIcon!.Sprite!.Name);
        Assert.Equal("leaderboard_icon_placeholder", table.entryList[2].characterIcon!.Sprite!.Name);
        // The manager has no row for the player either, so "Me" and 500 can only have come from
        // the save data.
        Assert.Null(f.Manager.UserEntryData);
    }

    [Fact]
    public void EveryRowLaysOutRankIconNameAndScoreSideBySideInsideItself()
    {
        f.Start();
        // One entry gives two rows, Ada and the appended player, so the layout is checked on both
        // row templates.
        var table = Table(Entry("a", 900, "Ada", "c2"));

        foreach (var row in table.entryList)
        {
            var bounds = row.RectTransform.GetCanvasRect();
            // The parts are listed from left to right; the overlap check below compares neighbours
            // and depends on this order.
            var parts = new RectTransform[] { row.rankText!.RectTransform, row.characterIcon!.RectTransform, row.userNameText!.RectTransform, row.scoreText!.RectTransform }
                .Select(r => r.GetCanvasRect())
                .ToList();
            foreach (var part in parts)
            {
                Assert.True(part.width > 0f && part.Min.X >= bounds.Min.X && part.Max.X <= bounds.Max.X, part + " outside " + bounds);
                // The vertical check allows 0.01 for float rounding, as a part may be exactly as
                // high as its row.
                Assert.True(part.Min.Y >= bounds.Min.Y - 0.01f && part.Max.Y <= bounds.Max.Y + 0.01f, part + " outside " + bounds);
            }

            for (var i = 1; i < parts.Count; i++)
            {
                Assert.True(parts[i - 1].Max.X <= parts[i].Min.X, parts[i - 1] + " overlaps " + parts[i]);
            }
        }
    }

    [Fact]
    public void ThePlayersRowShowsTheSavedNameAndRowsAlternateTemplatesAndStackDownwards()
    {
        f.Start();
        // The middle entry carries the device identifier, so it is taken as the player's own and
        // no extra row is appended.
        var table = Table(Entry("a", 9, "<b>Ada</b>", "c1"), Entry(DeviceId, 8, "Old name", "c1"), Entry("c", 7, "Cy", "c1"));

        // The downloaded "Old name" gives way to the saved "Me", while another player's markup
        // stays in the text as typed.
        Assert.Equal(new[] { "<b>Ada</b>", "Me", "Cy" }, table.entryList.Select(r => r.userNameText!.Text));
        // With rich text off, the tags in a name chosen by a stranger are shown as plain
        // characters and can't style the row.
        Assert.False(table.entryList[0].userNameText!.RichText);
        Assert.Equal(1, table.userTableIndex);
        Assert.Equal(
            new[] { LeaderboardTemplates.EntryTemplateName, LeaderboardTemplates.AlternateEntryTemplateName, LeaderboardTemplates.EntryTemplateName },
            table.entryList.Select(r => r.GameObject.Name));

        // One step is a row's height plus the padding below it. Row k sits at -k steps, because Y
        // grows upwards, and the content is as high as three steps, the last padding included.
        var step = LeaderboardTemplates.RowHeight + table.verticalPadding;
        Assert.Equal(new[] { 0f, -step, -2f * step }, table.entryList.Select(r => r.OriginalPosition.Y));
        Assert.Equal(3f * step, table.contentTransform!.Rect.height, 3);
        // Three rows leave the list clamped; the test with 500 rows expects it to be elastic.
        Assert.Equal(ScrollMovementType.Clamped, table.scrollRect!.MovementType);
    }

    [Fact]
    public void EqualScoresKeepTheirOrderAndAnEmptyTableShowsThePlayerAlone()
    {
        f.Start();
        // X, Z and W tie on 5 points and have to keep the order they came in, so the sort must be
        // stable. Y moves ahead of them with 7.
        var table = Table(Entry("x", 5, "X", "c1"), Entry("y", 7, "Y", "c1"), Entry("z", 5, "Z", "c1"), Entry("w", 5, "W", "c1"));
        Assert.Equal(new[] { "Y", "X", "Z", "W", "Me" }, table.entryList.Select(r => r.userNameText!.Text));

        table.UpdateLeaderboard(new List<LeaderboardEntryData>());
        var own = Assert.Single(table.entryList);
        // With no other entries the appended player is also the first row, so the rank is 1 and
        // the index 0.
        Assert.Equal(("1", "Me", "500pts"), (own.rankText!.Text, own.userNameText!.Text, own.scoreText!.Text));
        Assert.Equal(0, table.userTableIndex);
    }

    [Fact]
    public void APlayerBeyondTheShownRangeTakesTheLastRowWithTheRealRank()
    {
        f.Start();
        // Scores fall by one per entry, so the sorted order equals the index. The player at index
        // 650 has 10,000 - 650 = 9,350 points and rank 651, outside the 500 rows that are shown.
        var entries = Enumerable.Range(0, 800).Select(i => Entry(i == 650 ? DeviceId : "p" + i, 10_000 - i, "P" + i, "c1")).ToArray();

        var table = Table(entries);

        Assert.Equal(500, table.entryList.Count);
        // Ranks 1 to 499 are untouched; the entry with rank 500 is the one that gives up its row
        // to the player.
        Assert.Equal(Enumerable.Range(1, 499).Select(r => r.ToString()), table.entryList.Take(499).Select(r => r.rankText!.Text));
        var last = table.entryList[499];
        Assert.Equal(("651", "Me", "9350pts"), (last.rankText!.Text, last.userNameText!.Text, last.scoreText!.Text));
        Assert.True(last.localPlayerBackground!.ActiveSelf);
        Assert.Equal(499, table.userTableIndex);
        Assert.Equal(ScrollMovementType.Elastic, table.scrollRect!.MovementType);
        // A normalized position of 1 is the top of the list, so a player in the last row doesn't
        // make the list open further down.
        Assert.Equal(1f, table.scrollRect.VerticalNormalizedPosition, 3);
    }

    [Fact]
    public void AWindowedTableShowsTheServicesRanksAndThePlayerFarBelowTheBestWithItsOwn()
    {
        f.Start();

        // The best 500, then the rows around the player at rank 12,345.
        var best = Enumerable.Range(0, 500).Select(i => Ranked(Entry("p" + i, 1_000_000 - i, "P" + i, "c1"), i + 1));
        // Ranks 12,340 to 12,350 with scores from 7,660 down to 7,650, all below the lowest of the
        // best 500, which is 999,501. Sorting therefore keeps the two groups apart.
        var around = Enumerable.Range(12_340, 11).Select(r => Ranked(Entry(r == 12_345 ? DeviceId : "q" + r, 20_000 - r, "Q" + r, "c1"), r));

        var table = Table(best.Concat(around).ToArray());

        Assert.Equal(500, table.entryList.Count);
        Assert.Equal("499", table.entryList[498].rankText!.Text);
        var last = table.entryList[499];
        // By its place among the 511 entries the player would be number 506. The row shows 12345,
        // so a rank set on the entry wins over the counted one.
        Assert.Equal(("12345", "Me"), (last.rankText!.Text, last.userNameText!.Text));
        Assert.Equal(499, table.userTableIndex);
    }

    [Fact]
    public void ThePlayersRowIsPinnedToTheNearerEdgeWhileItIsScrolledOutOfView()
    {
        f.Start();
        // Index 20 of 30 is far enough down to be out of view when the list opens, yet has rows
        // below it, so it can be scrolled past in both directions.
        var table = Table(Enumerable.Range(0, 30).Select(i => Entry(i == 20 ? DeviceId : "p" + i, 100 - i, "P" + i, "c1")).ToArray());
        var own = table.entryList[20];
        var content = table.contentTransform!;
        var view = table.ScrollRectTransform!.Rect.height;
        f.Host.Frame();
        // At the top of the list the row would lie below the visible area: it sits on its bottom edge.
        Assert.True(own.offset);
        // Content positions count downwards from 0, so the visible bottom edge is at -view. Adding
        // one row height puts the top of the row where its lower side just touches that edge.
        Assert.Equal(-view + LeaderboardTemplates.RowHeight, own.RectTransform.AnchoredPosition.Y, 2);
        // The pinned row is moved to the end of the content's children, after the rows it now
        // overlaps.
        Assert.Equal(content.ChildCount - 1, own.RectTransform.GetSiblingIndex());
        Assert.Equal(LeaderboardEntry.offsetInAnimationName, own.animator!.GetCurrentStateInfo(0).Name);

        // Scrolled to where the row is in view, it goes back to its place and look.
        var step = LeaderboardTemplates.RowHeight + table.verticalPadding;
        // The top of the row is now 500 units below the top of the visible area, so it fits in
        // view and needs no pinning.
        ScrollTo(table, 20f * step - 500f);
        Assert.False(own.offset);
        Assert.Equal(own.OriginalPosition, own.RectTransform.AnchoredPosition);
        Assert.Equal(LeaderboardEntry.offsetOutAnimationName, own.animator.GetCurrentStateInfo(0).Name);

        // Scrolled past it, the row hangs from the top edge.
        ScrollTo(table, 20f * step + 100f);
        Assert.True(own.offset);
        // With the content moved up by contentY, the visible top edge lies at -contentY in content
        // coordinates, here 100 units below the row's own place, and the row is held there.
        Assert.Equal(-(20f * step + 100f), own.RectTransform.AnchoredPosition.Y, 2);
        Assert.Equal(LeaderboardEntry.offsetInAnimationName, own.animator.GetCurrentStateInfo(0).Name);
    }

    [Fact]
    public void ScrollingPastThePinnedRowAllocatesNothingPerFrame()
    {
        f.Start();
        var table = Table(Enumerable.Range(0, 30).Select(i => Entry(i == 20 ? DeviceId : "p" + i, 100 - i, "P" + i, "c1")).ToArray());
        var step = LeaderboardTemplates.RowHeight + table.verticalPadding;

        // Top to bottom and back: the row is pinned below, set free, pinned above, and so on.
        void Session()
        {
            // Forty steps of three quarters of a row cover all 30 rows, so the run passes through
            // each of the three states.
            for (var i = 0; i <= 40; i++)
            {
                ScrollTo(table, i * 30f * step / 40f);
            }

            for (var i = 40; i >= 0; i--)
            {
                ScrollTo(table, i * 30f * step / 40f);
            }
        }

        // The first run is a warm-up: whatever is allocated once, on first use, must not count in
        // the measured run.
        Session();
        // The counter covers this thread only, which is the one that runs the frames, so worker
        // threads can't disturb the result.
        var before = GC.GetAllocatedBytesForCurrentThread();
        Session();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // The run ends at the top, where the row must be pinned. This shows that the measured
        // frames did the pinning work and did not merely skip it.
        Assert.True(table.entryList[20].offset);
    }

    [Fact]
    public void RefreshesReuseTheRowsAndShowTheNewTableInThem()
    {
        f.Start();
        var table = Table(Enumerable.Range(0, 30).Select(i => Entry(i == 20 ? DeviceId : "p" + i, 100 - i, "P" + i, "c1")).ToArray());
        var content = table.contentTransform!;
        // A copy of the list, so that the rows can be compared by identity after the table has
        // changed its own.
        var first = table.entryList.ToList();
        var children = content.ChildCount;
        f.Host.Frame();
        Assert.True(first[20].offset);

        // Scores, order, names and characters move; the player climbs to the top.
        table.UpdateLeaderboard(Enumerable.Range(0, 30).Select(i => Entry(i == 20 ? DeviceId : "p" + i, i == 20 ? 1000 : 100 + i, "Q" + i, i == 29 ? "c2" : i == 20 ? "c1" : "nobody")).ToList());
        // Row objects belong to places, not to players: place k keeps its row and only the
        // contents change.
        Assert.Equal(first, table.entryList);
        Assert.Equal(0, table.userTableIndex);
        Assert.Equal(new[] { "Me", "Q29", "Q28" }, table.entryList.Take(3).Select(r => r.userNameText!.Text));
        Assert.Equal(new[] { "1000pts", "129pts", "128pts" }, table.entryList.Take(3).Select(r => r.scoreText!.Text));
        Assert.Equal(new[] { "icon_c1", "icon_c2", "leaderboard_icon_placeholder" }, table.entryList.Take(3).Select(r => r.characterIcon!.Sprite!.Name));
        Assert.True(first[0].localPlayerBackground!.ActiveSelf);

        // The old pinned row is a plain row again, in its place and look at once.
        var old = first[20];
        Assert.False(old.offset);
        // Place 20 now holds Q9: after the player come Q29 to Q21, which fill places 1 to 9, then
        // Q19 to Q0 from place 10 on, so place 20 is i = 9 with 109 points.
        Assert.Equal(("21", "Q9", "109pts"), (old.rankText!.Text, old.userNameText!.Text, old.scoreText!.Text));
        Assert.True(old.remotePlayerBackground!.ActiveSelf);
        Assert.False(old.localPlayerBackground!.ActiveSelf);
        // No frame has run since the refresh, so the refresh itself must have put the row back and
        // not left it to the next pinning pass.
        Assert.Equal(new Vector2(0f, -20f * (LeaderboardTemplates.RowHeight + table.verticalPadding)), old.RectTransform.AnchoredPosition);
        Assert.Equal(Vector3.One, old.RectTransform.Children[0].LocalScale);

        // A shorter table hides the surplus rows, a longer one shows them again; none is made or destroyed.
        table.UpdateLeaderboard(Enumerable.Range(0, 5).Select(i => Entry("p" + i, 100 - i, "P" + i, "c1")).ToList());
        // Five entries plus the appended player use six rows; the other 24 stay as inactive
        // objects for later.
        Assert.Equal(first.Take(6), table.entryList);
        Assert.Equal(5, table.userTableIndex);
        Assert.All(first.Skip(6), r => Assert.False(r.GameObject.ActiveSelf));
        Assert.Equal(6f * (LeaderboardTemplates.RowHeight + table.verticalPadding), content.Rect.height, 3);

        // Clearing empties the list but keeps the rows, so the next table can still take them up.
        table.ClearTable();
        Assert.Empty(table.entryList);
        Assert.All(first, r => Assert.False(r.GameObject.ActiveSelf));

        table.UpdateLeaderboard(Enumerable.Range(0, 40).Select(i => Entry("p" + i, 100 - i, "P" + i, "c1")).ToList());
        f.Host.Frame();
        Assert.Equal(41, table.entryList.Count);
        // 41 rows are needed: the 30 kept ones come back in their old order and 11 new ones
        // follow, which is why the child count grows by just 11.
        Assert.Equal(first, table.entryList.Take(30));
        Assert.All(table.entryList, r => Assert.True(r.GameObject.ActiveSelf));
        Assert.Equal(children + 11, content.ChildCount);
        Assert.Equal(
            Enumerable.Range(0, 41).Select(k => k % 2 == 0 ? LeaderboardTemplates.EntryTemplateName : LeaderboardTemplates.AlternateEntryTemplateName),
            table.entryList.Select(r => r.GameObject.Name));
        Assert.Equal(("41", "Me", "500pts"), (table.entryList[40].rankText!.Text, table.entryList[40].userNameText!.Text, table.entryList[40].scoreText!.Text));
    }

    [Fact]
    public void ARefreshKeepsWhereThePlayerHasScrolledAndReopeningStartsAtTheTop()
    {
        f.Start();
        var entries = Enumerable.Range(0, 60).Select(i => Entry("p" + i, 1000 - i, "P" + i, "c1")).ToList();
        var table = Table(entries.ToArray());
        ScrollTo(table, 900f);
        // Read back after the frame and not assumed to be 900, so the test compares with the
        // position the scroll view settled on.
        var scrolled = table.contentTransform!.AnchoredPosition;

        table.UpdateLeaderboard(entries);
        f.Host.Frame();
        Assert.Equal(scrolled, table.contentTransform.AnchoredPosition);

        // Clearing is what makes the next table start at the top; the refresh above, without it,
        // left the position alone.
        table.ClearTable();
        table.UpdateLeaderboard(entries);
        Assert.Equal(1f, table.scrollRect!.VerticalNormalizedPosition, 3);
    }

    [Fact]
    public void ARefreshLeavesThePinnedRowRaisedWithoutPlayingItsAnimationAgain()
    {
        f.Start();
        var entries = Enumerable.Range(0, 30).Select(i => Entry(i == 20 ? DeviceId : "p" + i, 100 - i, "P" + i, "c1")).ToList();
        var table = Table(entries.ToArray());
        var own = table.entryList[20];
        // One second is enough for the raising animation to reach its end, a normalized time of 1.
        f.Host.Seconds(1f);
        Assert.Equal(1f, own.animator!.GetCurrentStateInfo(0).NormalizedTime, 3);

        table.UpdateLeaderboard(entries);
        f.Host.Frame();

        Assert.Same(own, table.entryList[20]);
        Assert.True(own.offset);
        var state = own.animator.GetCurrentStateInfo(0);
        Assert.Equal(LeaderboardEntry.offsetInAnimationName, state.Name);
        // Had the refresh started the animation again, the time would be close to 0 after a single
        // frame.
        Assert.Equal(1f, state.NormalizedTime, 3);
        Assert.Equal(-table.ScrollRectTransform!.Rect.height + LeaderboardTemplates.RowHeight, own.RectTransform.AnchoredPosition.Y, 2);
    }

    [Fact]
    public void RowsOfATemplateThatChangedAreMadeAnew()
    {
        f.Start();
        var entries = Enumerable.Range(0, 4).Select(i => Entry("p" + i, 100 - i, "P" + i, "c1")).ToList();
        var table = Table(entries.ToArray());
        var first = table.entryList.ToList();

        // Rows 0, 2 and 4 of the five came from the other template. With only the alternate one
        // left, rows 1 and 3 still match and are kept.
        table.entryPrefabs = new[] { LeaderboardTemplates.AlternateEntry };
        table.UpdateLeaderboard(entries);
        f.Host.Frame();

        Assert.Equal(new[] { false, true, false, true, false }, table.entryList.Select((r, k) => ReferenceEquals(r, first[k])));
        Assert.All(table.entryList, r => Assert.Equal(LeaderboardTemplates.AlternateEntryTemplateName, r.GameObject.Name));
        // Rows of the wrong template are destroyed, not hidden for reuse like surplus ones.
        Assert.All(new[] { first[0], first[2], first[4] }, r => Assert.False(EngineObject.IsAlive(r)));
    }

    [Fact]
    public void ThePanelShowsConnectingUntilATableArrivesAndRefreshesWhileShown()
    {
        f.Client.Table = new List<LeaderboardScore> { Score("a", 900, "Ada;c2") };
        f.Start();
        f.Settle();
        var panel = f.BuildPanel();

        panel.GameObject.SetActive(true);
        Assert.True(panel.ConnectingText!.ActiveSelf);
        // The manager already holds a table from its first download, but the panel doesn't show it
        // and waits for the answer to its own request.
        Assert.Empty(panel.entryTable!.entryList);
        f.Settle();

        Assert.False(panel.ConnectingText.ActiveSelf);
        Assert.Equal(new[] { "Ada", "Me" }, panel.entryTable.entryList.Select(r => r.userNameText!.Text));
        // One download from the manager's first frame and one from showing the panel.
        Assert.Equal(2, Downloads());

        f.Client.Table = new List<LeaderboardScore> { Score("a", 900, "Ada;c2"), Score("b", 950, "Bea;c1") };
        // Just long enough for one refresh and too short for a second, hence exactly three
        // downloads afterwards.
        f.Host.Seconds(10.1f);
        f.Settle();
        Assert.Equal(3, Downloads());
        Assert.Equal(new[] { "Bea", "Ada", "Me" }, panel.entryTable.entryList.Select(r => r.userNameText!.Text));

        // Hidden, it asks for nothing more.
        panel.GameObject.SetActive(false);
        f.Host.Seconds(25f);
        f.Settle();
        Assert.Equal(3, Downloads());
        // Hiding the panel also ends the refresh routine, which would otherwise go on asking.
        Assert.Null(panel.leaderboardUpdateRoutine);
    }

    [Fact]
    public void WithoutRefreshThePanelDownloadsOnceWhenShown()
    {
        f.Start();
        f.Settle();
        // The delay is set while the panel is still inactive, before showing it starts the
        // downloads.
        var panel = f.BuildPanel(p => p.updateDelay = LeaderboardPanel.NoRefresh);

        panel.GameObject.SetActive(true);
        f.Host.Seconds(30f);
        f.Settle();

        Assert.Equal(2, Downloads());
        Assert.Null(panel.leaderboardUpdateRoutine);
    }

    [Fact]
    public void APanelStillConnectingKeepsItsTextWhenTheDownloadFails()
    {
        f.Start();
        f.Settle();
        var panel = f.BuildPanel();
        // Set only after the first download has settled, so the failure hits the panel's request
        // and not the manager's.
        f.Client.FailNextDownload(new LeaderboardClientException("The leaderboard service could not be reached: refused"));

        panel.GameObject.SetActive(true);
        f.Settle();

        Assert.True(panel.ConnectingText!.ActiveSelf);
        Assert.Empty(panel.entryTable!.entryList);
        Assert.Equal(new[] { "Leaderboard could not be downloaded, keeping the last table: The leaderboard service could not be reached: refused" }, f.LogSink.Texts(LogLevel.Warning));
    }

    /// <summary>
    /// Takes the score before the name, unlike the constructor, so the numbers line up in the
    /// tests.
    /// </summary>
    private static LeaderboardEntryData Entry(string id, int score, string name, string character) => new(id, name, score, character);

    private int Downloads() => f.Client.CallsSoFar().Count(c => c == "download");

    private LeaderboardEntryTable Table(params LeaderboardEntryData[] entries)
    {
        // The table of the panel's own download has come in before these rows are put in.
        var panel = f.BuildPanel();
        // The panel stays shown and goes on refreshing, so a test that runs ten seconds or more of
        // frames would get the client's table over these rows.
        panel.GameObject.SetActive(true);
        f.Settle();
        panel.entryTable!.UpdateLeaderboard(entries.ToList());
        return panel.entryTable;
    }

    private void ScrollTo(LeaderboardEntryTable table, float contentY)
    {
        // Speed left from an earlier scroll would otherwise carry the content away from the
        // position set next.
        table.scrollRect!.StopMovement();
        table.contentTransform!.AnchoredPosition = new Vector2(0f, contentY);
        f.Host.Frame();
    }

    private static LeaderboardEntryData Ranked(LeaderboardEntryData entry, int rank)
    {
        // Changes the given entry and returns the same object. Entries that skip this step get
        // their rank from their place in the table.
        entry.rank = rank;
        return entry;
    }
}
