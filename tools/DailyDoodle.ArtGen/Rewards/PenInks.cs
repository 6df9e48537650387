namespace DailyDoodle.ArtGen.Rewards;

/// <summary>How a pen's line looks in the game: colour, width, style ("solid", "rainbow", "dotted", "glitter"),
/// the rainbow's or glitter's colours, and the dust at the tip. Written into skins.json beside the pictures.</summary>
public sealed record PenInk(string Color, float Width, string Style, string[] Colors, string[] Dust);

public static class PenInks
{
    // each ink picks up its pen's own colours, so the line reads as drawn by the pen in the hand
    private static readonly Dictionary<int, PenInk> ById = new()
    {
        [0] = new("#E0533F", 18, "solid", [], ["#8A6A58B3", "#5A3B2E73", "#FFFBF3"]),              // pencil: the game's first ink
        [1] = new("#EF6A5A", 30, "glitter", ["#FFD9D2"], ["#EF6A5A", "#FFB4A8", "#FFFBF3"]),      // crayon: thick and waxy
        [2] = new("#2A9D8F", 32, "solid", [], ["#2A9D8F", "#8ED8CE", "#FFFBF3"]),                 // marker: broad teal
        [3] = new("#6A4FC9", 12, "solid", [], ["#6A4FC9", "#B79CEB", "#FFFBF3"]),                 // fountain pen: a fine violet nib
        [4] = new("#EC5B5B", 24, "rainbow", ["#FF6FA5", "#FFB347", "#FFE066", "#7ED957", "#5EC8F2", "#B48CF0"],
            ["#FF6FA5", "#FFE066", "#5EC8F2", "#B48CF0"]),                                       // candy: every sweet colour
        [5] = new("#F58A2C", 22, "dotted", [], ["#F58A2C", "#7CC05A", "#FFFBF3"]),                // carrot: crumbs of orange
        [6] = new("#4F8FD6", 18, "dotted", [], ["#9ED3F5", "#4F8FD6", "#FFFFFF"]),                // fish: a trail of bubbles
        [7] = new("#FF5A36", 22, "rainbow", ["#FF5A36", "#FF9F1C", "#FFD23F", "#FF9F1C"], ["#FFD23F", "#FF9F1C", "#C9C2BC"]), // rocket: a flame
        [8] = new("#3A4BA8", 18, "glitter", ["#FFD23F"], ["#FFD23F", "#FFF1A8", "#B79CEB"]),      // wand: starry night with gold
        [9] = new("#5DA83A", 24, "glitter", ["#FFB3CF"], ["#5DA83A", "#FFB3CF", "#FFFBF3"]),      // cactus: green with little blossoms
    };

    public static PenInk For(int id) => ById.TryGetValue(id, out var ink) ? ink : ById[0];
}
