/*
 * Pins the contents of the two per-country ad revenue tables, so that a lost, duplicated,
 * reordered or altered row shows up as a failing test. The expected country orders are kept as
 * comma-separated strings and compared with the order in which countries appear in the rows. Row
 * counts, the set of placements per country, a few exact revenues and a general range check cover
 * the rest.
 */
namespace Silkstrike.Game.Tests;

public sealed class ConfRevenuesTests
{
    /// <summary>
    /// The order is that of the table, not alphabetical. "#N/A" is one of the 192 keys and stands
    /// in the table like a country code.
    /// </summary>
    const string HcKeys = "TW, US, JP, KR, MC, HK, UG, FO, NZ, AU, CA, KY, CH, SA, SG, PR, MW, MO, DE, GB, HT, BN, KW, LC, CR, AT, CN, VI, JE, #N/A, GA, BW, NO, AE, FR, SS, IM, MT, DK, SE, QA, ZM, IE, PF, RE, TH, JM, SM, KG, GM, KN, NL, MV, BS, GU, NC, RU, BE, GF, FI, MF, CV, MY, TZ, SX, MU, ZA, CW, LU, GE, LV, UY, CY, IT, VN, PL, DJ, YT, CD, IS, MQ, CG, KE, RS, PT, AO, TM, IL, BA, MA, MR, BH, ES, VU, SC, TR, SI, AF, GR, MN, LY, GG, OM, BR, KH, GP, YE, BY, GD, HR, GI, SO, PH, SR, GN, LK, AL, BO, ID, FM, ET, ML, MX, BD, VG, AZ, VE, RO, SZ, LA, TC, CZ, BM, UZ, MM, CL, SN, BB, PA, GL, GH, AW, TJ, EE, BJ, HN, PY, JO, EC, HU, GY, AM, SL, ZW, NI, NP, BT, MZ, MD, DO, GT, NG, AD, UA, IN, MK, LT, CI, BZ, BL, BG, SD, PK, AR, ME, PE, PS, SV, TT, LB, IQ, RW, SK, EG, CO, KZ, TN, DZ, NA, FJ, BF, NE";
    const string IdleKeys = "US, TW, JP, KR, HK, TH, SA, CA, AU, SG, VN, RU, AE, TR, KW, MY, GB, BR, DE, ID, MX, FR, NO, NL, EG, NZ, PH, IL, DK, IN, SE, QA, UA, IT, CH, CL, BE, ES, PL, HU, OM, AT, CZ, AR, RO, CO, ZA, JO, GR, MO, BH, PT, FI, IE, RS, LB, IQ, GE, PR, DO, CN, KH, PE, RE, SK, BG, FO, ZM, LV, IS, LU, SI, BY, JE, EE, MM, GL, AZ, MD, AL, CY, KZ, AM, MA, HR, BM, GG, BA, PK, PS, BO, CR, GP, MK, UZ, LT, AF, BD, PF, VE, LA, KY, CW, VI, AO, PA, MQ, NC, LY, GT, MT, TN, DZ, NG, MN, BN, NP, TT, UY, EC, JM, KE, SC, AG, HN, BL, SX, SV, TZ, CD, MV, SL, GD, BJ, GU, AD, GI, ME, LK, BB, NI, BS, PY, KG, MG, MP, IM, LI, VC, VG, MF, DJ, DM, MU, FJ, PM, MZ, LC, GF, PG, AI, SD, SN, MC, SM, UG, FM, GY, CI, SR, PW, TJ, CV, AX, AW, MR, BZ, CF, MH, RW, TC, ML, CM, SO, YE, CG, NA, ZW, GM, BT";
    /// <summary>
    /// These 51 countries are the gap between 190 countries and 139 banner rows. The test sorts
    /// both sides, so the order here is free.
    /// </summary>
    const string IdleWithoutBanner = "AG, AI, AO, AW, BB, BJ, BO, BS, BT, BZ, CD, CG, CM, CV, DJ, DM, FJ, FO, GF, GM, GT, GU, GY, IM, KG, MG, MH, ML, MN, MP, MR, MU, MV, NA, PA, PG, PW, RW, SD, SL, SN, SO, SR, TJ, TZ, UG, UZ, VC, YE, ZM, ZW";

    /// <summary>
    /// The separator includes the space; a key written after a bare comma would stay joined to its
    /// neighbour.
    /// </summary>
    static string[] Split(string keys) => keys.Split(", ");

    /// <summary>
    /// Adds a country only when it differs from the one before, so each unbroken run of rows gives
    /// one entry. Rows US, US, TW, US give US, TW, US, and a country whose rows are split up
    /// therefore breaks the comparison with the key list.
    /// </summary>
    static List<string> CountriesInOrder(IReadOnlyList<ConfRevenueItem> rows)
    {
        var list = new List<string>();
        foreach (var r in rows) if (list.Count == 0 || list[^1] != r.country) list.Add(r.country);
        return list;
    }

    /// <summary>
    /// Fails when the pair is missing or occurs twice, so each lookup also proves that its row is
    /// unique.
    /// </summary>
    static float Revenue(IReadOnlyList<ConfRevenueItem> rows, string country, string placement) =>
        Assert.Single(rows, r => r.country == country && r.placement == placement).revenue;

    /// <summary>
    /// 192 countries with three placements each make the 576 rows.
    /// </summary>
    [Fact]
    public void Hc_table_has_192_countries_in_order_each_with_the_three_placements()
    {
        var rows = ConfRevenues.revenues_HC;
        Assert.Equal(576, rows.Count);
        Assert.Equal(Split(HcKeys), CountriesInOrder(rows));        // each country's rows stand together, in this order
        // Sorting the placements by name makes their order within a country irrelevant; a missing,
        // extra or repeated one still fails.
        foreach (var g in rows.GroupBy(r => r.country))
            Assert.Equal(new[] { "banner", "full", "rewarded_video" }, g.Select(r => r.placement).Order());
        // The floats are compared exactly, without a tolerance, so even a last-digit change in
        // these rows is caught.
        Assert.Equal((0.028966362f, 0.032754622f, 0.0009462149f), (Revenue(rows, "US", "full"), Revenue(rows, "US", "rewarded_video"), Revenue(rows, "US", "banner")));
        Assert.Equal((0.006744132f, 0.008710797f, 0.00032068708f), (Revenue(rows, "#N/A", "full"), Revenue(rows, "#N/A", "rewarded_video"), Revenue(rows, "#N/A", "banner")));
        Assert.Equal(0.03110363f, rows.Where(r => r.placement == "full").Max(r => r.revenue));
        Assert.Equal(0.04088689f, rows.Where(r => r.placement == "rewarded_video").Max(r => r.revenue));
        Assert.Equal("TW", rows.MaxBy(r => r.revenue)!.country);
    }

    /// <summary>
    /// The counts check each other: 190 countries with a full and a rewarded row make 380, and 139
    /// banner rows bring that to 519.
    /// </summary>
    [Fact]
    public void Idle_table_has_190_countries_in_order_and_139_banner_rows()
    {
        var rows = ConfRevenues.revenues_IDLE;
        Assert.Equal(519, rows.Count);
        Assert.Equal(Split(IdleKeys), CountriesInOrder(rows));
        var withoutBanner = rows.GroupBy(r => r.country).Where(g => g.All(r => r.placement != "banner")).Select(g => g.Key).Order();
        Assert.Equal(Split(IdleWithoutBanner).Order(), withoutBanner);
        Assert.Equal(139, rows.Count(r => r.placement == "banner"));
        // With one full and one rewarded row required, the limit of three leaves room for at most
        // one more row, the optional banner.
        foreach (var g in rows.GroupBy(r => r.country))
        {
            Assert.Single(g, r => r.placement == "full");
            Assert.Single(g, r => r.placement == "rewarded_video");
            Assert.True(g.Count() <= 3);
        }
        Assert.Equal((0.036115937f, 0.027780231f, 0.000363236f), (Revenue(rows, "US", "rewarded_video"), Revenue(rows, "US", "full"), Revenue(rows, "US", "banner")));
    }

    /// <summary>
    /// The lower bound rejects zero and negative revenues. The upper one is about five times the
    /// largest rewarded value pinned above for the first table, so it stops gross slips such as a
    /// shifted decimal point. The country code is passed as the message, to name the failing row.
    /// </summary>
    [Fact]
    public void Every_row_is_a_known_placement_with_a_plausible_revenue_and_the_rate_is_zero()
    {
        Assert.Equal(0f, ConfRevenues.conversion_rate);
        foreach (var r in ConfRevenues.revenues_HC.Concat(ConfRevenues.revenues_IDLE))
        {
            Assert.Contains(r.placement, new[] { "full", "rewarded_video", "banner" });
            Assert.True(r.country == "#N/A" || (r.country.Length == 2 && r.country.All(char.IsAsciiLetterUpper)), r.country);
            Assert.InRange(r.revenue, 0.000005f, 0.2f);
        }
        Assert.DoesNotContain(ConfRevenues.revenues_IDLE, r => r.country == "#N/A");
    }
}
