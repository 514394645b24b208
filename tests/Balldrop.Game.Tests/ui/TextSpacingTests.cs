/*
 * Checks how TextSpacing derives its alignment kind from a label anchor and how it hands its
 * spacing to the Label on the same node. The label carries the spacing only while the component is
 * enabled.
 */
using Balldrop.Engine;
using Balldrop.Game;

namespace Balldrop.Game.Tests;

[Collection("Scene")]
public class TextSpacingTests
{
    /// <summary>
    /// Only the horizontal half of the anchor counts: UpperLeft and LowerLeft give the same kind.
    /// </summary>
    [Theory]
    [InlineData(TextAnchor.UpperLeft, TextSpacing.HorizontalAligmentType.Left)]
    [InlineData(TextAnchor.LowerLeft, TextSpacing.HorizontalAligmentType.Left)]
    [InlineData(TextAnchor.MiddleCenter, TextSpacing.HorizontalAligmentType.Center)]
    [InlineData(TextAnchor.UpperCenter, TextSpacing.HorizontalAligmentType.Center)]
    [InlineData(TextAnchor.MiddleRight, TextSpacing.HorizontalAligmentType.Right)]
    [InlineData(TextAnchor.LowerRight, TextSpacing.HorizontalAligmentType.Right)]
    public void Alignment_kind_follows_the_label_anchor(TextAnchor anchor, TextSpacing.HorizontalAligmentType kind) =>
        Assert.Equal(kind, TextSpacing.AlignmentOf(anchor));

    [Fact]
    public void Spacing_widens_the_label_only_while_the_component_is_active()
    {
        var scene = new Scene();
        var node = scene.CreateNode("title");
        var label = node.AddComponent<Label>();
        var spacing = node.AddComponent<TextSpacing>();

        spacing.Spacing = 6;
        Assert.Equal(6, label.CharacterSpacing);

        spacing.Enabled = false;
        Assert.Equal(0, label.CharacterSpacing);
        // A value set while disabled is remembered but not applied; enabling then brings 9, not
        // the earlier 6.
        spacing.Spacing = 9;
        Assert.Equal(0, label.CharacterSpacing);

        spacing.Enabled = true;
        Assert.Equal(9, label.CharacterSpacing);
    }
}
