using System.Globalization;
using Marrowfen.Engine;
using Marrowfen.Engine.Graphics;
using Marrowfen.Engine.Text;
using Marrowfen.Engine.UI.Widgets;

namespace Marrowfen;

/// <summary>Fixed colours of the meeting list and the vote result.</summary>
public static class GameColor
{
    public static readonly Color ImpDirectionLightColor = new(0.9f, 0.9f, 0.9f, 1);
    public static readonly Color CrewDirectionLightColor = new(0.9f, 0.9f, 0.9f, 1);
    public static readonly Color DiscussName_Black = new(0, 0, 0, 1);
    public static readonly Color DiscussName_Yellow = new(1, 1, 0, 1);
    public static readonly Color DiscussName_Red = new(0.9f, 0.04f, 0, 1);
    public static readonly Color VoteResult_Imp = new(0.9f, 0.04f, 0, 1);
    public static readonly Color VoteResult_Crew = new(0.66f, 1, 0.98f, 1);
}

/// <summary>Wraps text in a colour tag.</summary>
public sealed class ColorTextUtil : MonoSingleton<ColorTextUtil>
{
    protected override void OnCreated() => Node.KeepAcrossScenes();

    /// <summary>Six upper-case hexadecimal digits of red, green and blue; alpha is left out.</summary>
    public static string GetColorRichText(string text, Color color) =>
        GetColorRichText(text, $"{Byte(color.R):X2}{Byte(color.G):X2}{Byte(color.B):X2}");

    public static string GetColorRichText(string text, string color) =>
        $"<color={color}>{text}</color>";

    private static int Byte(float channel) => (int)(Math.Clamp(channel, 0f, 1f) * 255);
}

/// <summary>Shortens its label to a width with "..." when it starts.</summary>
public sealed class TextCut : Component
{
    private const string Suffix = "...";
    private static readonly TextMesh Measure = new();

    public Label? text;
    public int maxWidth;

    protected override void OnStart() => StringEllipsis(Suffix);

    public void StringEllipsis(string suffix)
    {
        if (text is null || GetTextLeng(text, "") <= maxWidth)
            return;
        var room = maxWidth - GetTextLeng(text, suffix);
        text.Text = StripLength(text, room) + suffix;
    }

    /// <summary>The width of the text in the label's font and size; of the label's own text when empty.</summary>
    public static float GetTextLeng(Label label, string value)
    {
        var shown = string.IsNullOrEmpty(value) ? label.Text : value;
        var advances = Advances(label, shown);
        var width = 0f;
        foreach (var advance in advances)
            width += advance;
        return width;
    }

    /// <summary>The longest prefix of the label's text whose width stays within <paramref name="width"/>.</summary>
    public static string StripLength(Label label, float width)
    {
        var advances = Advances(label, label.Text);
        var used = 0f;
        var count = 0;
        while (count < advances.Length && used + advances[count] <= width)
            used += advances[count++];
        return label.Text[..count];
    }

    private static float[] Advances(Label label, string value)
    {
        Measure.Layout(
            value,
            new TextSettings(
                label.FontSize,
                HorizontalOverflow: HorizontalOverflow.Overflow,
                RichText: false,
                Language: label.Language
            ),
            new RectF(0, 0, 100000, label.FontSize * 2),
            Color.White
        );
        var characters = Measure.Characters;
        var advances = new float[characters.Length];
        for (var i = 0; i < characters.Length; i++)
            advances[i] = characters[i].Advance;
        return advances;
    }
}

/// <summary>Turns a name label in the world to face the way the camera looks, about the vertical axis only.</summary>
public sealed class UINameDisplay : Component
{
    public Node? textName;

    /// <summary>The camera the names face; the match scene sets its own.</summary>
    public static Node? MainCamera { get; set; }

    protected override void OnCreated() => textName = Node.GetInParent<Label>()?.Node ?? Node;

    protected override void OnFrame()
    {
        if (textName is null || !EngineObject.Exists(MainCamera))
            return;
        var forward = MainCamera.Forward with { Y = 0 };
        if (forward.LengthSquared() < 1e-8f)
            return;
        textName.Rotation = Rotations.Look(
            System.Numerics.Vector3.Normalize(forward),
            System.Numerics.Vector3.UnitY
        );
    }
}
