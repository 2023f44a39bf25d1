/*
 * Checks how skin unlocks live from one run to the next, and which data files are refused. Most
 * tests change skins through the manager of a SkinRig, save them or write the file by hand, then
 * restart on the same data folder and see which flags come back. The skin list comes from the data
 * template on each start, and the file only lays its unlocked flags over it. The last two tests
 * call Encode and Decode directly, without a host.
 */
using Wisp.Engine.Services;
using Wisp.Game.Economy;

namespace Wisp.Game.Tests.Economy;

public class SkinDataTests
{
    [Fact]
    public void The_first_run_says_there_is_no_data_file_and_wears_classic()
    {
        using var rig = new SkinRig();

        Assert.True(rig.Logged("Data file doesn't exist yet"));
        Assert.Equal(GameDataManager.NodeName, rig.Manager.Node.Name);
        Assert.Same(rig.Manager.Node.Root.Scene, rig.Host.Runtime.Scenes.Persistent);
        Assert.Equal("classic", rig.Manager.GetCurrentSkinItem()!.itemID);
        // In list order: classic, hat, cape, patriot. Only classic is unlocked in the template.
        Assert.Equal(new[] { true, false, false, false }, rig.Skins.Select(s => s.isUnlocked));
        // Starting up only reads; the file first appears with a save.
        Assert.False(File.Exists(rig.DataFile));
    }

    [Fact]
    public void A_saved_unlock_and_a_chosen_skin_survive_a_restart()
    {
        using var rig = new SkinRig();
        rig.Skin("cape").isUnlocked = true;
        // The choice and the unlock are stored apart: the chosen id goes into the preferences,
        // while the unlock reaches the data file through SaveItems.
        rig.Manager.SetCurrentSkinItem(rig.Skin("cape"));
        rig.Manager.SaveItems();

        rig.Restart();

        Assert.False(rig.Logged("Data file doesn't exist yet"));
        Assert.True(rig.Skin("cape").isUnlocked);
        Assert.False(rig.Skin("hat").isUnlocked);
        Assert.Equal("cape", rig.Manager.GetCurrentSkinItem()!.itemID);
        // The data template supplies everything but the flags.
        Assert.NotNull(rig.Skin("cape").modelTemplate);
        Assert.Equal("Cape", rig.Skin("cape").name);
    }

    [Fact]
    public void An_unlock_that_was_never_saved_is_lost_on_restart()
    {
        using var rig = new SkinRig();
        // The flag is changed in memory only, and the restart builds the list from the template
        // again.
        rig.Skin("hat").isUnlocked = true;

        rig.Restart();

        Assert.False(rig.Skin("hat").isUnlocked);
    }

    [Fact]
    public void Outside_the_US_the_patriot_skin_is_not_read_and_leaves_the_list_and_the_next_file()
    {
        using var rig = new SkinRig("US");
        rig.Skin("patriot").isUnlocked = true;
        rig.Skin("hat").isUnlocked = true;
        rig.Manager.SaveItems();

        rig.Restart("ES");

        // The skin is still listed at this point, with its saved flag ignored; Skin would throw if
        // it were gone.
        Assert.False(rig.Skin("patriot").isUnlocked);
        Assert.True(rig.Skin("hat").isUnlocked);
        // Asking for the current skin is what takes the patriot skin off the list, so this call
        // must come before the two checks that follow.
        rig.Manager.GetCurrentSkinItem();
        Assert.DoesNotContain(rig.Skins, s => s.itemID == "patriot");
        rig.Manager.SaveItems();
        var saved = SkinDataFile.Decode(File.ReadAllBytes(rig.DataFile));
        Assert.Equal(new[] { "classic", "hat", "cape" }, saved.Select(s => s.itemID));

        // The save made in ES wrote three records, so back in the US the patriot skin returns from
        // the template and is locked again, while the hat keeps its unlock.
        rig.Restart("US");
        Assert.True(rig.Skin("hat").isUnlocked);
        Assert.False(rig.Skin("patriot").isUnlocked);
    }

    [Fact]
    public void In_the_US_the_patriot_skin_stays_and_can_be_chosen()
    {
        using var rig = new SkinRig("US");
        // The skin is still locked here; choosing it does not depend on the unlock flag.
        rig.Manager.SetCurrentSkinItem(rig.Skin("patriot"));
        Assert.Equal("patriot", rig.Manager.GetCurrentSkinItem()!.itemID);

        rig.Restart("FR");
        // The chosen skin no longer exists here: none is chosen, and the ghost stays plain.
        Assert.Null(rig.Manager.GetCurrentSkinItem());
    }

    [Fact]
    public void Records_of_skins_the_game_no_longer_has_are_skipped()
    {
        using var rig = new SkinRig();
        var records = new List<SkinItemData>
        {
            new() { itemID = "retired", isUnlocked = true },
            new() { itemID = "hat", isUnlocked = true },
            new() { itemID = "classic", isUnlocked = false },
        };
        File.WriteAllBytes(rig.DataFile, SkinDataFile.Encode(records));

        rig.Restart();

        // Records are matched by id, not by position. The file's false overrides the template's
        // true for classic, and cape and patriot, which have no record, keep the template's lock.
        Assert.Equal(new[] { false, true, false, false }, rig.Skins.Select(s => s.isUnlocked));
        Assert.DoesNotContain(rig.Skins, s => s.itemID == "retired");
    }

    /// <summary>
    /// Most rows are damaged forms of one good file with a single record, so each differs from a
    /// readable file in one respect.
    /// </summary>
    public static TheoryData<string, byte[]> BadFiles()
    {
        var good = SkinDataFile.Encode(new List<SkinItemData> { new() { itemID = "hat", isUnlocked = true, name = "Hat" } });
        // Works on a copy, so that one row's damage does not reach the next.
        byte[] Changed(Action<byte[]> change)
        {
            var copy = (byte[])good.Clone();
            change(copy);
            return copy;
        }
        return new TheoryData<string, byte[]>
        {
            { "empty", Array.Empty<byte>() },
            { "not ours", "{\"hat\": true}"u8.ToArray() },
            { "truncated", good[..^3] },
            { "padded", good.Concat(new byte[] { 0 }).ToArray() },
            { "newer version", Changed(b => b[4] = 2) },
            { "flipped byte", Changed(b => b[^2] ^= 0x40) },
            // A true header and checksum over a text length of -1, from the field.
            { "negative text length", File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Fixtures", "iData-negative-strlen")) },
        };
    }

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_bad_data_file_keeps_the_starting_locks_says_why_and_is_kept_beside(string kind, byte[] bytes)
    {
        using var rig = new SkinRig();
        File.WriteAllBytes(rig.DataFile, bytes);

        rig.Restart();

        // The restart replaced the host, so the warning comes from the second start. The row's
        // name is passed as the message to show which case failed.
        Assert.True(rig.Logged("skin data file", LogLevel.Warning), kind);
        Assert.Equal(new[] { true, false, false, false }, rig.Skins.Select(s => s.isUnlocked));
        Assert.Equal(bytes, File.ReadAllBytes(rig.DataFile + GameDataManager.CorruptSuffix));
        // Nothing is written back until the next save, which replaces the bad file.
        Assert.Equal(bytes, File.ReadAllBytes(rig.DataFile));
        rig.Manager.SaveItems();
        Assert.Equal(4, SkinDataFile.Decode(File.ReadAllBytes(rig.DataFile)).Count);
        Assert.Equal(bytes, File.ReadAllBytes(rig.DataFile + GameDataManager.CorruptSuffix));
    }

    [Fact]
    public void Every_field_makes_the_round_trip_and_every_cut_of_the_file_is_refused()
    {
        // Covers text outside ASCII, a negative number, the largest int, and a record with fields
        // left unset.
        var skins = new List<SkinItemData>
        {
            new() { Icon = "ic", itemID = "a", name = "Äpfel ☃", probs = -7, isUnlocked = true, bone = AttachedBone.Body },
            new() { itemID = "b", probs = int.MaxValue, bone = AttachedBone.Head },
        };
        var bytes = SkinDataFile.Encode(skins);

        var back = SkinDataFile.Decode(bytes);
        // An icon left null and an empty one count as equal here.
        Assert.Equal(skins.Select(s => (s.Icon ?? "", s.itemID, s.name, s.probs, s.isUnlocked, s.bone)),
            back.Select(s => (s.Icon ?? "", s.itemID, s.name, s.probs, s.isUnlocked, s.bone)));

        // Tries each prefix from 0 bytes to one short of the whole. Each must end in
        // InvalidDataException, not in an index or range error.
        for (int length = 0; length < bytes.Length; length++)
            Assert.Throws<InvalidDataException>(() => SkinDataFile.Decode(bytes.AsSpan(0, length)));
    }

    [Fact]
    public void A_header_that_lies_about_its_length_or_record_count_is_refused_without_reading_past_the_end()
    {
        var bytes = SkinDataFile.Encode(new List<SkinItemData> { new() { itemID = "a" } });
        // A record count of a billion, with a checksum made to match.
        var body = bytes[SkinDataFile.HeaderSize..];
        // The record count is the first four bytes of the body.
        BitConverter.TryWriteBytes(body.AsSpan(0, 4), 1_000_000_000);
        var forged = bytes[..SkinDataFile.HeaderSize].Concat(body).ToArray();
        // The checksum sits at offset 10 of the header. Without a matching one the file could be
        // refused for the checksum, and the count would go untested.
        BitConverter.TryWriteBytes(forged.AsSpan(10, 4), SkinDataFile.Checksum(body));

        var e = Assert.Throws<InvalidDataException>(() => SkinDataFile.Decode(forged));
        // The message names the count, which shows that the count was the reason for the refusal.
        Assert.Contains("1000000000 records", e.Message);
    }
}
