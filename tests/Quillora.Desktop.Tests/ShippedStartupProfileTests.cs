/*
 * Runs StartupJit.SeedFromShipped on a fresh game folder and cache folder for each case, then
 * checks both the returned flag and what is left at the profile's place. The texts in Cases select
 * the set-up in the test body.
 */
using Quillora.Testing;

namespace Quillora.Desktop.Tests;

/// <summary>The start-up profile a package carries beside the executable, handed to a data folder that has none.</summary>
public class ShippedStartupProfileTests
{
    /// <summary>
    /// A copy is expected when this build's profile is shipped as a plain file and its place in the
    /// cache is empty; each row without a copy breaks one of these conditions.
    /// </summary>
    public static TheoryData<string, string, bool> Cases => new()
    {
        // what the game's folder has, what stands at the profile's place in the cache, copied?
        { "this build's", "nothing", true },
        { "this build's", "the start's own", false },
        { "nothing", "nothing", false },
        { "another build's", "nothing", false },
        { "a FIFO", "nothing", false },
        { "this build's", "a link", false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_data_folder_without_a_profile_gets_the_shipped_one_and_a_start_s_own_is_never_replaced(string shipped, string inCache, bool copied)
    {
        using var owned = new OwnedFolder("quillora-shipped-jit-");
        var game = Directory.CreateDirectory(owned.Combine("game")).FullName;
        var cache = Directory.CreateDirectory(owned.Combine("cache")).FullName;
        var own = Path.Combine(cache, StartupJit.FileName);
        // "nothing" has no branch here and leaves the game folder empty.
        switch (shipped)
        {
            case "this build's": File.WriteAllText(Path.Combine(game, StartupJit.FileName), "shipped"); break;
            case "another build's": File.WriteAllText(Path.Combine(game, "startup-00000000000000000000000000000000.jit"), "older"); break;
            // The name is right, but opening a FIFO for reading can block while it has no writer.
            case "a FIFO": HostilePlants.PlantAt(Path.Combine(game, StartupJit.FileName), Plant.Fifo, owned); break;
        }
        string? elsewhere = null;
        if (inCache == "the start's own") File.WriteAllText(own, "recorded here");
        // Keeps the path of the file behind the link, whose text must be unchanged afterwards.
        if (inCache == "a link") elsewhere = HostilePlants.PlantAt(own, Plant.SymbolicLink, owned);

        Assert.Equal(copied, StartupJit.SeedFromShipped(cache, game));

        if (copied) Assert.Equal("shipped", File.ReadAllText(own));
        else if (inCache == "the start's own") Assert.Equal("recorded here", File.ReadAllText(own));
        else if (elsewhere != null) Assert.Equal("precious\n", File.ReadAllText(elsewhere));
        else Assert.False(File.Exists(own));
    }
}
