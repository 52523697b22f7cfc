namespace Window.Tests;

/// <summary>The armory widgets in a real window: an owned, a not-owned and a depot-locked cell, and the filter menu.</summary>
public class GalleryArmoryWindowTests
{
    // What the screen check finds on these walks' screens and lets pass, each with why (ScreenChecks reads it).
    internal static readonly (string Finding, string Reason)[] ScreenAllowed =
    [
    ];

    private const string OpenTap = "/Canvas/OpenFilter";
    private const string NameSortTap = "/Canvas/WeaponMenu/Scroll/Content/NameSort";
    private const string StorageTap = "/Canvas/WeaponMenu/Scroll/Content/Storage";
    private const string DescendingTap = "/Canvas/WeaponMenu/Descending";
    private const string LockedFace = "/Canvas/Locked/Face";

    // The cells' frames: gold for an owned spirit, grey for a base not owned (cells 120 wide at x 80, 260, 440; y 140).
    private static bool Gold(Raylib_cs.Color c) => c.R > 0xC0 && c.G > 0x90 && c.B < 0x70;
    private static bool Grey(Raylib_cs.Color c) => Math.Abs(c.R - c.G) < 0x18 && Math.Abs(c.G - c.B) < 0x20 && c.R > 0x50 && c.R < 0x90;

    private static int Count(Raylib_cs.Color[,] px, int x0, int y0, int x1, int y1, Func<Raylib_cs.Color, bool> test)
    {
        var n = 0;
        for (var y = y0; y < y1; y++)
            for (var x = x0; x < x1; x++)
                if (test(px[x, y])) n++;
        return n;
    }

    [SkippableFact]
    public void Owned_not_owned_and_locked_cells_show_their_frames_and_faces()
    {
        var px = WindowRoad.KeptShotAfter("armory-cells", "--scene", "GalleryArmory", "--wait-for", LockedFace);
        Assert.True(Count(px, 80, 200, 200, 260, Gold) > 150, "owned cell: gold frame");
        Assert.True(Count(px, 260, 200, 380, 260, Grey) > 150, "not-owned cell: grey frame");
        Assert.True(Count(px, 440, 200, 560, 260, Gold) > 150, "locked cell: owned, gold frame");
        // The owned face is pink; the locked one is dimmed by its mask.
        var owned = px[140, 215];
        Assert.True(owned.R > 0xC0 && owned.B > 0x90, $"owned face, was {owned.R},{owned.G},{owned.B}");
        var locked = px[500, 215];
        Assert.True(locked.R < 0x90 && locked.G < 0x90, $"locked face dimmed, was {locked.R},{locked.G},{locked.B}");
    }

    [SkippableFact]
    public void The_filter_menu_opens_takes_choices_and_closes_with_them()
    {
        var open = WindowRoad.KeptShotAfter("armory-menu", "--scene", "GalleryArmory",
            "--click-when", OpenTap, "--click-when", NameSortTap, "--click-when", StorageTap);
        // The name order's frame lit (gold) and the storage filter turned On (green).
        Assert.True(Count(open, 260, 780, 380, 810, Gold) > 300, "name order selected");
        Assert.True(Count(open, 100, 390, 220, 420, c => c.G > 0x80 && c.R < 0x70) > 300, "storage filter On");

        var (closed, output) = WindowRoad.ShotAfter(["--scene", "GalleryArmory",
            "--click-when", OpenTap, "--click-when", NameSortTap, "--click-when", DescendingTap, "--wait-gone", DescendingTap]);
        Assert.DoesNotContain("[Error]", output);
        Assert.True(Count(closed, 80, 200, 200, 260, Gold) > 150, "cells again once the menu is closed");
    }
}
