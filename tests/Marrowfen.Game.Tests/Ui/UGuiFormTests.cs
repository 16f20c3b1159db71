/*
 * Checks how forms opened through a UIComponent fade, stack and learn that they are covered, on a
 * headless engine whose clock moves only when a test runs it. Forms registers the template on the
 * engine and makes the group, so it comes first in each test. The tests then open forms by
 * template and group name, look them up by serial id, and use RunFor to reach a point inside or
 * after a fade.
 */
using Brimlet;
using GameFramework;
using Marrowfen.Engine;
using Marrowfen.Engine.Platform;
using Marrowfen.Engine.UI;

namespace Marrowfen.Game.Tests.Ui;

/// <summary>Forms of the framework's own UI component: fades, covering and depth.</summary>
public sealed class UGuiFormTests : IDisposable
{
    private readonly EngineHost _engine = new(Devices.Headless);

    public void Dispose() => _engine.Dispose();

    private sealed class NoteForm : UGuiForm
    {
        public List<string> Steps { get; } = [];

        protected internal override void OnCover() => Steps.Add("cover");

        protected internal override void OnReveal() => Steps.Add("reveal");
    }

    private UIComponent Forms()
    {
        _engine.Templates.Register(
            "Forms/Note",
            () =>
            {
                var node = new Node("Note");
                // The inner canvas carries its own order of 5, so the test can see it kept as an
                // offset on the form's depth: 20,100 + 5 = 20,105.
                new Node("Inner", node).Add<Canvas>().SortOrder = 5;
                node.Add<NoteForm>();
                return node;
            }
        );
        var forms = new UIComponent();
        forms.AddUIGroup("Default", 2);
        return forms;
    }

    [Fact]
    public void A_form_fades_in_at_its_groups_depth_and_a_second_covers_it()
    {
        var forms = Forms();

        var first = (NoteForm)forms.GetUIForm(forms.OpenUIForm("Forms/Note", "Default"))!;
        Assert.Equal(0, first.Node.Get<UIGroup>()!.Alpha);
        _engine.RunFor(0.4f);
        Assert.Equal(1, first.Node.Get<UIGroup>()!.Alpha, 3);
        Assert.Equal(20_100, first.Depth);
        Assert.Equal(20_105, first.Node.FindChild("Inner")!.Get<Canvas>()!.SortOrder);

        var second = (NoteForm)forms.GetUIForm(forms.OpenUIForm("Forms/Note", "Default"))!;
        Assert.Equal(20_200, second.Depth);
        // Skipping the fade removes the form at once, so the reveal and the failed lookup are
        // checked without running the clock.
        second.Close(ignoreFade: true);

        Assert.Equal(["cover", "reveal"], first.Steps);
        Assert.Null(forms.GetUIForm(second.SerialId));
    }

    [Fact]
    public void Closing_fades_out_before_the_form_goes_and_unknown_groups_or_templates_open_nothing()
    {
        var forms = Forms();
        var form = (UGuiForm)forms.GetUIForm(forms.OpenUIForm("Forms/Note", "Default"))!;
        _engine.RunFor(0.4f);

        form.Close();
        // A tenth of a second falls inside the fade, so the form must still be found.
        _engine.RunFor(0.1f);
        Assert.NotNull(forms.GetUIForm(form.SerialId));
        _engine.RunFor(0.4f);

        Assert.Null(forms.GetUIForm(form.SerialId));
        // A serial id of 0 means that no form was opened.
        Assert.Equal(0, forms.OpenUIForm("Forms/Note", "Missing"));
        Assert.Equal(0, forms.OpenUIForm("Forms/Nothing", "Default"));
    }
}
