/*
 * Checks the player's saved record: hearts that refill over time, coins, boosters, styles, and the
 * JSON it is stored as. A manual clock is handed to each record, so a test moves time by setting
 * the clock and then calling the method under test. Hearts are never counted by a running timer:
 * they follow from the current count, the time at which all ten will be back and the clock.
 * Reading stored text repairs bad values and reports each repair, but throws when the text is not
 * a JSON object.
 */
using System.Text.Json;
using Quillora.Engine;

namespace Quillora.Game.Tests.Core;

public class UserDataTests
{
    /// <summary>
    /// The moment at which each test clock starts. It has a fraction of a quarter second, which
    /// shows up in the stored dates.
    /// </summary>
    private static readonly DateTime N = CoreTestSupport.Start;

    /// <summary>
    /// The record keeps using the returned clock, so setting its Now changes what the record takes
    /// as the present.
    /// </summary>
    private static (UserData Data, ManualDateClock Clock) Fresh()
    {
        var clock = new ManualDateClock(N);
        return (new UserData(clock), clock);
    }

    [Fact]
    public void A_fresh_record_spends_a_heart_counts_down_and_refills_it_after_1800_seconds()
    {
        var (data, clock) = Fresh();

        Assert.True(data.UseHeart());
        Assert.Equal((9, N.AddSeconds(1800)), (data.Heart, data.HeartFullTime));

        // The countdown gives the whole seconds left plus one: 1799.5 left gives 1800, and 0.5
        // left gives 1, so it does not reach 0 while a heart is still due.
        clock.Now = N.AddSeconds(0.5);
        Assert.Equal(1800, data.GetHeartCdTime());
        Assert.True(data.IsHeartOnCD());

        clock.Now = N.AddSeconds(1799.5);
        Assert.Equal(1, data.GetHeartCdTime());
        data.GetHeart();
        Assert.Equal(9, data.Heart);

        clock.Now = N.AddSeconds(1800);
        data.GetHeart();
        Assert.Equal((10, N.AddSeconds(1800)), (data.Heart, data.HeartFullTime));

        clock.Now = N.AddSeconds(1801);
        // With all hearts back there is nothing to count down to, and int.MaxValue stands for
        // that.
        Assert.Equal(int.MaxValue, data.GetHeartCdTime());
        Assert.False(data.IsHeartOnCD());
    }

    [Fact]
    public void Three_hearts_spent_at_once_come_back_one_per_1800_seconds()
    {
        var (data, clock) = Fresh();
        data.UseHeart();
        data.UseHeart();
        data.UseHeart();
        Assert.Equal((7, N.AddSeconds(5400)), (data.Heart, data.HeartFullTime));

        // 4000 seconds hold two whole periods of 1800, so two of the three hearts return. Exactly
        // 1400 seconds remain, which the countdown gives as 1401.
        clock.Now = N.AddSeconds(4000);
        Assert.Equal(1401, data.GetHeartCdTime());
        data.GetHeart();
        Assert.Equal(9, data.Heart);

        // A second call in the same period must add nothing. With 9 hearts, the count is taken as
        // reached at 5400 - 1800 = 3600, and only 401 seconds have passed since.
        clock.Now = N.AddSeconds(4001);
        data.GetHeart();
        Assert.Equal(9, data.Heart);

        clock.Now = N.AddSeconds(5400);
        data.GetHeart();
        Assert.Equal((10, N.AddSeconds(5400)), (data.Heart, data.HeartFullTime));
    }

    /// <summary>
    /// The current count is taken as reached at the full time minus 1800 for each missing heart.
    /// For 8 hearts and 3600 that is second 0, so 1799 adds none and 1800 adds one. A clock set
    /// back, as in the last row, takes no hearts away, and the total stops at 10. The full time
    /// itself is not changed by a refill.
    /// </summary>
    [Theory]
    [InlineData(2, 14400, 100000, 10)]
    [InlineData(10, -100000, 100000, 10)]
    [InlineData(8, 3600, 1799, 8)]
    [InlineData(8, 3600, 1800, 9)]
    [InlineData(0, 18000, 9000, 5)]
    [InlineData(5, 9000, -50000, 5)]
    public void A_refill_adds_one_heart_per_whole_1800_seconds_since_the_count_was_reached(
        int hearts, int fullInSeconds, int laterSeconds, int expected)
    {
        var (data, clock) = Fresh();
        data.Heart = hearts;
        data.HeartFullTime = N.AddSeconds(fullInSeconds);

        clock.Now = N.AddSeconds(laterSeconds);
        data.GetHeart();

        Assert.Equal(expected, data.Heart);
        Assert.Equal(N.AddSeconds(fullInSeconds), data.HeartFullTime);
    }

    [Fact]
    public void With_no_hearts_left_none_can_be_spent_and_the_countdown_is_shown()
    {
        var (data, _) = Fresh();
        data.Heart = 0;
        data.HeartFullTime = N.AddSeconds(18000);

        Assert.False(data.UseHeart());
        Assert.Equal((0, N.AddSeconds(18000)), (data.Heart, data.HeartFullTime));
        Assert.True(data.IsHeartCdDisplay());
    }

    /// <summary>
    /// The gift leaves the full time alone, so the one heart still missing is due only at 3600. At
    /// 1800, when the next one would have come without the gift, nothing is added.
    /// </summary>
    [Fact]
    public void A_heart_given_back_moves_the_next_refill_to_the_full_time()
    {
        var (data, clock) = Fresh();
        data.Heart = 8;
        data.HeartFullTime = N.AddSeconds(3600);

        data.AddHeart(1);
        Assert.Equal((9, N.AddSeconds(3600)), (data.Heart, data.HeartFullTime));

        clock.Now = N.AddSeconds(1800);
        data.GetHeart();
        Assert.Equal(9, data.Heart);

        clock.Now = N.AddSeconds(3600);
        data.GetHeart();
        Assert.Equal(10, data.Heart);
    }

    [Fact]
    public void Giving_hearts_never_goes_above_ten()
    {
        var (data, _) = Fresh();
        data.Heart = 7;

        data.AddHeart(5);
        Assert.Equal(10, data.Heart);
        data.AddHeart(1);
        Assert.Equal(10, data.Heart);
    }

    /// <summary>
    /// A price equal to the balance is accepted and leaves 0. A refused payment leaves the balance
    /// as it was.
    /// </summary>
    [Theory]
    [InlineData(200, 200, true, 0)]
    [InlineData(199, 200, false, 199)]
    [InlineData(500, 120, true, 380)]
    public void Paying_coins_takes_them_only_when_there_are_enough(int coins, int price, bool paid, int left)
    {
        var (data, _) = Fresh();
        data.Coin = coins;

        Assert.Equal(paid, data.RemoveCoin(price));
        Assert.Equal(left, data.Coin);
    }

    /// <summary>
    /// A fresh record has one booster of each kind. The kind is the index into the counts: Hammer
    /// is 0 and Undo is 2, hence 1 - 1 = 0 and 1 + 3 = 4. A kind beyond the list throws, whereas an
    /// empty count only returns false.
    /// </summary>
    [Fact]
    public void Boosters_are_counted_by_kind_and_cannot_go_below_zero()
    {
        var (data, _) = Fresh();

        data.AddBooster(BoosterType.Undo, 3);
        Assert.True(data.UseBooster(BoosterType.Hammer));
        Assert.False(data.UseBooster(BoosterType.Hammer));

        Assert.Equal([0, 1, 4], data.BoosterCount);
        Assert.Throws<ArgumentOutOfRangeException>(() => data.UseBooster((BoosterType)3));
    }

    /// <summary>
    /// A fresh record dates the last claim one day back, so that no waiting time is left.
    /// </summary>
    [Fact]
    public void The_first_free_coins_can_be_claimed_at_once_and_a_claim_restarts_the_clock()
    {
        var (data, clock) = Fresh();
        Assert.Equal(N.AddDays(-1), data.LastTimeGetFreeCoin);

        clock.Now = N.AddHours(2);
        data.GetFreeCoin();

        Assert.Equal(N.AddHours(2), data.LastTimeGetFreeCoin);
    }

    [Fact]
    public void A_fresh_record_is_stored_as_compact_json_with_keys_in_order_and_local_dates()
    {
        var (data, _) = Fresh();
        // The offset is worked out for each date on its own, because a change to or from summer
        // time could fall between the two days. This keeps the test independent of the machine's
        // time zone.
        var offset = CoreTestSupport.LocalOffset(N);
        var dayBefore = CoreTestSupport.LocalOffset(N.AddDays(-1));

        var expected = "{\"Coin\":200,\"Heart\":10,\"HeartFullTime\":\"2025-03-02T09:30:15.25" + offset + "\","
            + "\"CurrentLevel\":1,\"EnableAds\":true,\"CurrentBlockStyle\":3,\"CurrentTrailStyle\":0,"
            + "\"UnlockedBlockStyle\":[3],\"UnlockedTrailStyle\":[0],\"BoosterCount\":[1,1,1],"
            + "\"Sound\":true,\"Music\":true,\"Vibration\":true,"
            + "\"LastTimeGetFreeCoin\":\"2025-03-01T09:30:15.25" + dayBefore + "\",\"CompletedTutorial\":[]}";

        Assert.Equal(expected, data.ToJson());
    }

    /// <summary>
    /// A tick is 100 nanoseconds, so one tick is the seventh digit and 5,000,000 ticks are half a
    /// second. With no fraction, the point is dropped too.
    /// </summary>
    [Theory]
    [InlineData(0, "2025-03-02T09:30:15")]
    [InlineData(1, "2025-03-02T09:30:15.0000001")]
    [InlineData(5_000_000, "2025-03-02T09:30:15.5")]
    [InlineData(1_234_500, "2025-03-02T09:30:15.12345")]
    public void Stored_dates_keep_up_to_seven_fraction_digits_and_drop_trailing_zeros(long ticks, string expectedStart)
    {
        var date = new DateTime(2025, 3, 2, 9, 30, 15, DateTimeKind.Local).AddTicks(ticks);

        Assert.Equal(expectedStart + CoreTestSupport.LocalOffset(date), UserData.FormatDate(date));
    }

    [Fact]
    public void A_stored_record_reads_back_with_every_value()
    {
        var (data, clock) = Fresh();
        data.Coin = 1234;
        data.UseHeart();
        data.UseHeart();
        data.CurrentLevel = 17;
        data.RemoveAds();
        // A style is unlocked before it is used, because the reader resets a current style that is
        // not in the unlocked list, and this test expects no repairs.
        data.UnlockBlockStyle(1);
        data.UseBlockStyle(1);
        data.UnlockTrailStyle(2);
        data.UseTrailStyle(2);
        data.BoosterCount = [4, 0, 2];
        data.Sound = false;
        data.Vibration = false;
        data.CompleteTutorial(0);
        data.CompleteTutorial(3);
        // Leaves a fraction of .1265433, which needs all seven digits. Moving the time earlier
        // also keeps it within the 3600 seconds that two missing hearts allow, so it is not
        // repaired.
        data.HeartFullTime = data.HeartFullTime.AddTicks(-1234567);

        var back = UserData.FromJson(data.ToJson(), clock, out var repairs);

        Assert.Empty(repairs);
        Assert.Equal(data.ToJson(), back.ToJson());
        Assert.Equal(data.HeartFullTime, back.HeartFullTime);
        Assert.Equal(DateTimeKind.Local, back.HeartFullTime.Kind);
        Assert.Equal([3, 1], back.UnlockedBlockStyle);
    }

    /// <summary>
    /// Adding to the default lists instead of replacing them would give [1,1,1,0,2,5] and [3,3,4].
    /// Missing keys are no damage, so they are not reported as repairs.
    /// </summary>
    [Fact]
    public void Stored_lists_replace_the_defaults_and_missing_keys_keep_them()
    {
        var clock = new ManualDateClock(N);

        var data = UserData.FromJson("{\"Coin\":5,\"BoosterCount\":[0,2,5],\"UnlockedBlockStyle\":[3,4]}", clock, out var repairs);

        Assert.Empty(repairs);
        Assert.Equal([0, 2, 5], data.BoosterCount);
        Assert.Equal([3, 4], data.UnlockedBlockStyle);
        Assert.Empty(data.CompletedTutorial);
        Assert.Equal((5, 10, 1, true), (data.Coin, data.Heart, data.CurrentLevel, data.Music));
        Assert.Equal(N, data.HeartFullTime);
    }

    /// <summary>
    /// The trailing Z marks UTC. The moment is kept and only its expression changes to local time,
    /// so later comparisons with the local clock hold.
    /// </summary>
    [Fact]
    public void A_stored_date_with_another_offset_is_read_as_local_time()
    {
        var clock = new ManualDateClock(N);

        var data = UserData.FromJson("{\"HeartFullTime\":\"2025-03-02T02:30:15.25Z\"}", clock, out _);

        Assert.Equal(new DateTime(2025, 3, 2, 2, 30, 15, 250, DateTimeKind.Utc).ToLocalTime(), data.HeartFullTime);
        Assert.Equal(DateTimeKind.Local, data.HeartFullTime.Kind);
    }

    /// <summary>
    /// Numbers are brought to the nearest allowed value. A short booster list is filled up with the
    /// default 1, a long one is cut to three. A current style that is not unlocked falls back to
    /// the default one, and an empty or null unlocked list gets its default back.
    /// </summary>
    public static TheoryData<string, string> RepairTable => new()
    {
        // stored members, the repaired values: Heart Coin CurrentLevel BoosterCount block/unlocked trail/unlocked
        { "\"Heart\":15", "10 200 1 [1,1,1] 3/[3] 0/[0]" },
        { "\"Heart\":-3", "0 200 1 [1,1,1] 3/[3] 0/[0]" },
        { "\"Coin\":-40,\"CurrentLevel\":0", "10 0 1 [1,1,1] 3/[3] 0/[0]" },
        { "\"BoosterCount\":[4]", "10 200 1 [4,1,1] 3/[3] 0/[0]" },
        { "\"BoosterCount\":[1,2,3,4]", "10 200 1 [1,2,3] 3/[3] 0/[0]" },
        { "\"BoosterCount\":[2,-1,0]", "10 200 1 [2,0,0] 3/[3] 0/[0]" },
        { "\"BoosterCount\":null,\"UnlockedBlockStyle\":null", "10 200 1 [1,1,1] 3/[3] 0/[0]" },
        { "\"CurrentBlockStyle\":7", "10 200 1 [1,1,1] 3/[3] 0/[0]" },
        { "\"CurrentTrailStyle\":2,\"UnlockedTrailStyle\":[]", "10 200 1 [1,1,1] 3/[3] 0/[0]" },
        { "\"CompletedTutorial\":null", "10 200 1 [1,1,1] 3/[3] 0/[0]" },
    };

    [Theory]
    [MemberData(nameof(RepairTable))]
    public void Loaded_values_out_of_range_are_repaired(string members, string expected)
    {
        var data = UserData.FromJson("{" + members + "}", new ManualDateClock(N), out var repairs);

        var actual = $"{data.Heart} {data.Coin} {data.CurrentLevel} [{string.Join(",", data.BoosterCount)}] "
            + $"{data.CurrentBlockStyle}/[{string.Join(",", data.UnlockedBlockStyle)}] "
            + $"{data.CurrentTrailStyle}/[{string.Join(",", data.UnlockedTrailStyle)}]";
        Assert.Equal(expected, actual);
        Assert.NotEmpty(repairs);
        Assert.NotNull(data.CompletedTutorial);
    }

    /// <summary>
    /// DateTime throws when arithmetic leaves its range, so dates this close to the edge cannot be
    /// used for counting. Five missing hearts give a new full time of 5 * 1800 seconds from now,
    /// and the last claim goes back one day. Spending a heart afterwards shows that the restarted
    /// clock works.
    /// </summary>
    [Theory]
    [InlineData("0001-01-01T00:00:00")]
    [InlineData("9999-12-31T23:59:59")]
    public void A_date_at_the_edge_of_the_calendar_starts_its_clock_again_from_now(string date)
    {
        var text = "{\"Heart\":5,\"HeartFullTime\":\"" + date + "\",\"LastTimeGetFreeCoin\":\"" + date + "\"}";

        var data = UserData.FromJson(text, new ManualDateClock(N), out var repairs);

        Assert.Equal(2, repairs.Count);
        Assert.Equal((N.AddSeconds(5 * 1800), N.AddDays(-1)), (data.HeartFullTime, data.LastTimeGetFreeCoin));
        data.GetHeart();
        Assert.True(data.UseHeart());
        Assert.Equal((4, N.AddSeconds(6 * 1800)), (data.Heart, data.HeartFullTime));
    }

    /// <summary>
    /// Valid JSON of another kind, such as an array, a number or a quoted string, is refused just
    /// like broken text. ThrowsAny is used because the parser may throw a type derived from
    /// JsonException.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("[1,2,3]")]
    [InlineData("42")]
    [InlineData("\"{}\"")]
    [InlineData("")]
    public void Only_text_that_is_no_json_object_is_refused_by_the_reader(string text) =>
        Assert.ThrowsAny<JsonException>(() => UserData.FromJson(text, new ManualDateClock(N), out _));

    /// <summary>
    /// The limit is 1800 seconds for each missing heart: 4 hearts allow 6 * 1800, and 9 allow 1800,
    /// so 1801 is already cut. With all ten there, nothing is due and a far date stays. One day
    /// holds 48 periods, enough to fill every row to 10.
    /// </summary>
    [Theory]
    // hearts, heart clock in seconds from now, clock after loading, hearts one day later
    [InlineData(4, 365 * 86400, 6 * 1800, 10)]
    [InlineData(4, 6 * 1800, 6 * 1800, 10)]
    [InlineData(9, 1801, 1800, 10)]
    [InlineData(0, 40 * 1800, 10 * 1800, 10)]
    [InlineData(10, 365 * 86400, 365 * 86400, 10)]
    public void A_heart_clock_far_ahead_is_brought_back_to_the_time_the_missing_hearts_take(int hearts, int aheadSeconds, int expectedSeconds, int heartsNextDay)
    {
        var clock = new ManualDateClock(N);
        var text = "{\"Heart\":" + hearts + ",\"HeartFullTime\":\"" + UserData.FormatDate(N.AddSeconds(aheadSeconds)) + "\"}";

        var data = UserData.FromJson(text, clock, out var repairs);

        Assert.Equal(N.AddSeconds(expectedSeconds), data.HeartFullTime);
        // One repair is expected exactly when the stored time had to be changed.
        Assert.Equal(aheadSeconds != expectedSeconds, repairs.Count == 1);
        clock.Now = N.AddDays(1);
        data.GetHeart();
        Assert.Equal(heartsNextDay, data.Heart);
    }

    /// <summary>
    /// Plain int addition would wrap: int.MaxValue - 10 + 50 comes out negative. Index 1 is the
    /// slot of AddTime, filled directly so that a single booster reaches the limit.
    /// </summary>
    [Fact]
    public void Coins_and_boosters_stop_at_the_largest_count_instead_of_turning_negative()
    {
        var (data, _) = Fresh();
        data.Coin = int.MaxValue - 10;
        data.BoosterCount[1] = int.MaxValue;

        data.AddCoin(50);
        data.AddBooster(BoosterType.AddTime, 1);

        Assert.Equal((int.MaxValue, int.MaxValue), (data.Coin, data.BoosterCount[1]));
    }
}
