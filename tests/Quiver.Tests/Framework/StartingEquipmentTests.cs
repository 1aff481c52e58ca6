/*
 * Checks that the stored GUN and ARROW values decide which bow and arrow the player starts with.
 * Each theory writes its key through RangeFixture's before callback, then compares the weapon and
 * the rig's models with the entry expected from EquipmentCatalogue. The remaining tests need no
 * stored value: one tells models apart by colours and height, the other compares launch speeds
 * across the catalogue.
 */
using Quiver.Engine;
using Quiver.Framework;
using Quiver.Data;

namespace Quiver.Tests.Framework;

/// <summary>The bow chosen in the shop ("GUN") is the one in hand; the arrow chosen ("ARROW") is the one on the string.</summary>
public class StartingEquipmentTests
{
    [Theory]
    [InlineData(null, 0)]
    [InlineData(0, 0)]
    [InlineData(3, 3)]
    [InlineData(5, 5)]
    [InlineData(6, 0)]   // past the end of the list
    [InlineData(-2, 0)]  // never written by the shop
    public void The_starting_bow_comes_from_GUN(int? stored, int expected)
    {
        // The before callback lets the key be stored ahead of the weapon reading it. With null
        // nothing is written, so that case covers an absent key.
        using var range = new RangeFixture(3, before: () => { if (stored.HasValue) PlayerPrefs.SetInt("GUN", stored.Value); });
        var weapon = range.Weapon;
        Assert.Equal(expected, weapon.bowIndex);
        Assert.Same(EquipmentCatalogue.Bows[expected], weapon.bow);
        for (int i = 0; i < weapon.bowModels.Count; i++) Assert.Equal(i == expected, weapon.bowModels[i].gameObject.activeSelf);
        // The nocked arrow sits on the string of the bow in hand.
        Assert.Same(weapon.bowModels[expected].nock, weapon.nockedArrow!.transform.parent);
    }

    [Theory]
    [InlineData(null, 0)]
    [InlineData(2, 2)]
    [InlineData(5, 5)]
    [InlineData(17, 0)]
    [InlineData(-1, 0)]
    public void The_nocked_and_loosed_arrows_are_the_one_ARROW_names(int? stored, int expected)
    {
        using var range = new RangeFixture(3, before: () => { if (stored.HasValue) PlayerPrefs.SetInt("ARROW", stored.Value); });
        var shown = range.Rig.nockedArrows.Arrows;
        Assert.Equal(EquipmentCatalogue.Arrows.Count, shown.Count);
        for (int i = 0; i < shown.Count; i++) Assert.Equal(i == expected, shown[i].activeSelf);

        range.AimAt(RangeFixture.FaceCentre);
        // The shot is needed because lastArrow holds the loosed arrow's model, which is then
        // matched to the nocked one by child count and colours, not by reference.
        range.HoldAndRelease(60);
        var loosed = range.Weapon.lastArrow!.model!;
        Assert.Equal(shown[expected].transform.childCount, loosed.transform.childCount);
        Assert.Equal(MaterialsOf(shown[expected]), MaterialsOf(loosed));
    }

    /// <summary>
    /// Passing true includes inactive children. Without it, the models not in use would give empty
    /// strings and look alike.
    /// </summary>
    private static string MaterialsOf(GameObject model) =>
        string.Join(",", model.GetComponentsInChildren<MeshRenderer>(true).Select(r => r.material.color.ToRgba32()));

    [Fact]
    public void Every_bow_and_every_arrow_has_a_model_of_its_own()
    {
        using var range = new RangeFixture(3);
        // Two bows may share their colours as long as their tip-to-tip heights differ, and the
        // other way round.
        var bows = range.Weapon.bowModels.Select(b => MaterialsOf(b.gameObject) + "|" + Height(b.gameObject)).ToList();
        Assert.Equal(EquipmentCatalogue.Bows.Count, bows.Distinct().Count());
        var arrows = range.Rig.nockedArrows.Arrows.Select(MaterialsOf).ToList();
        Assert.Equal(EquipmentCatalogue.Arrows.Count, arrows.Distinct().Count());
    }

    private static float Height(GameObject bow)
    {
        var model = bow.GetComponent<BowModel>()!;
        return (model.upperTip!.position - model.lowerTip!.position).Length();
    }

    [Fact]
    public void Better_bows_shoot_faster_and_a_short_draw_flies_slower()
    {
        var speeds = EquipmentCatalogue.Bows.Select(BowWeapon.FullDrawSpeed).ToList();
        // The comparison is strict and follows catalogue order, so a bow added out of order, or
        // with the same speed as its neighbour, fails here.
        for (int i = 1; i < speeds.Count; i++) Assert.True(speeds[i] > speeds[i - 1]);
        Assert.InRange(speeds[0], 40f, 60f);
        Assert.InRange(speeds[^1], 70f, 90f);

        using var range = new RangeFixture(3);
        float full = range.Weapon.LaunchSpeed(1f);
        Assert.Equal(BowWeapon.FullDrawSpeed(range.Weapon.bow), full, 3);
        // A draw of zero still launches, at the full speed times minimumDrawShare; the 3 is the
        // number of decimals compared.
        Assert.Equal(full * range.Weapon.minimumDrawShare, range.Weapon.LaunchSpeed(0f), 3);
    }
}
