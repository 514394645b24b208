/*
 * Checks that journal sections cut at different points join, in ascending key order, into the same
 * text as one uncut section.
 */
using Balldrop.Game;

namespace Balldrop.Game.Tests.Autoplay;

public class AutoplayJournalTests
{
    [Fact]
    public void Sections_join_into_the_text_of_one_section_wherever_the_syncs_cut()
    {
        var whole = AutoplayController.JoinSections(new SortedDictionary<int, string> { [120] = "9E,1dE,fcd,2d6,9D" });
        // The keys sort to 120, 122, 124, 126, so 1d meets 1E and gives 1dE, and fc meets fd and
        // gives fcd.
        var cut = AutoplayController.JoinSections(new SortedDictionary<int, string>
        {
            [124] = "fd,2d6",
            [120] = "9E,1d",
            [122] = "1E,fc",
            [126] = "9D",
        });
        Assert.Equal("9E,1dE,fcd,2d6,9D", whole.Text);
        Assert.Equal(whole.Text, cut.Text);
        // Commands keeps the pieces unmerged: 2 + 2 + 2 + 1 = 7, although the text shows five.
        Assert.Equal(7, cut.Commands.Count);
        // Types that never merge stay one command per segment.
        var balls = AutoplayController.JoinSections(new SortedDictionary<int, string> { [0] = "e5", [1] = "e12" });
        Assert.Equal("e5,e12", balls.Text);
    }
}
