/*
 * Checks how GameManager lends out world labels, particle effects and widgets, and how it hides
 * the labels as a group. An object's own active flag marks it as in use: tests free one with
 * SetActive(false), and the next request hands it out again. Hiding is kept apart from that flag
 * and shows up in IsShown, so a hidden label isn't mistaken for a free one. Particle and widget
 * pools are made on the first request for a type and collected in poolingList.
 */
using Pottlewick.Engine.Scenes;
using Pottlewick.Game.Frame;
using Pottlewick.Game.Items;
using Pottlewick.Game.Tests.Support;
using Pottlewick.Game.Upgrades;

namespace Pottlewick.Game.Tests.Frame;

public sealed class GameManagerPoolsAndLabelsTests : IDisposable
{
    /// <summary>
    /// This initializer runs before the constructor body, and beforeLoad registers the templates
    /// before the store loads. AddTemplates has to be static, since a field initializer can't use
    /// an instance method.
    /// </summary>
    private readonly ItemsTestStore _store = new(beforeLoad: AddTemplates);

    public GameManagerPoolsAndLabelsTests()
    {
        // An effect type's position in the list picks its template name, and a blank leaves that
        // type without one. The widget list repeats a single template, so the tests needn't care
        // which entry a widget type uses.
        Hub.particleList = ["", "PuffBig", "", "", "", "Confetti"];
        Hub.cwCommUIList = ["Widget", "Widget", "Widget"];
    }

    public void Dispose() => _store.Dispose();

    private GameManager Hub => _store.Hub;

    [Fact]
    public void Hiding_the_labels_leaves_labels_in_use_in_use_so_a_new_request_gets_a_free_one()
    {
        var inUse = Hub.GetCanvasWorld();
        var freed = Hub.GetCanvasWorld();
        freed.Object.SetActive(false);

        // If hiding switched labels off, inUse would look free and the request below could hand it
        // to a second owner. Instead the freed label comes back, and it too stays hidden until the
        // labels are turned on.
        GameManager.TurnOffWorldCanvas();
        var handedOut = Hub.GetCanvasWorld();

        Assert.Same(freed, handedOut);
        Assert.True(inUse.Object.ActiveSelf);
        Assert.False(inUse.IsShown);
        Assert.False(handedOut.IsShown);

        GameManager.TurnOnWorldCanvas();

        Assert.True(inUse.IsShown);
        Assert.True(handedOut.IsShown);
        Assert.Equal(2, Hub.canvasWorldList.Count);
    }

    [Fact]
    public void Showing_the_labels_again_does_not_wake_free_ones_which_stay_ready_for_reuse()
    {
        var inUse = Hub.GetCanvasWorld();
        var free = Hub.GetCanvasWorld();
        free.Object.SetActive(false);

        GameManager.TurnOffWorldCanvas();
        GameManager.TurnOnWorldCanvas();

        Assert.False(free.Object.ActiveSelf);
        Assert.Same(free, Hub.GetCanvasWorld());
        Assert.True(inUse.IsShown);
    }

    [Fact]
    public void Unlock_mat_labels_remember_whether_they_were_in_use_and_only_those_show_again()
    {
        // Unlike the plain labels above, these record at hiding time whether they were active:
        // true for shown, false for free.
        var shown = Hub.GetCanvasWorldMatActivateUI();
        var free = Hub.GetCanvasWorldMatActivateUI();
        free.Object.SetActive(false);

        GameManager.TurnOffWorldCanvas();
        Assert.True(shown.previousStateBeforeHiding);
        Assert.False(free.previousStateBeforeHiding);
        Assert.False(shown.IsShown);
        Assert.Same(free, Hub.GetCanvasWorldMatActivateUI());
        // Gives the label back after borrowing it while hidden; left active, it would fail the
        // last assertion.
        free.Object.SetActive(false);

        GameManager.TurnOnWorldCanvas();

        Assert.True(shown.IsShown);
        Assert.False(free.Object.ActiveSelf);
    }

    [Fact]
    public void A_label_under_a_hidden_holder_is_hidden_with_it()
    {
        var label = Hub.GetCanvasWorld();
        label.Object.SetParent(Hub.matUICanvasHolderTransform);
        // Clears the label's own flag, so that only the holder's flag, set next, can make IsShown
        // false. The objects themselves stay active.
        label.hiddenByHub = false;
        Hub.matUICanvasHolderTransform!.GetComponent<WorldCanvas>()!.hiddenByHub = true;

        Assert.False(label.IsShown);
        Assert.True(label.Object.ActiveInHierarchy);
    }

    [Fact]
    public void The_first_big_puff_makes_a_pool_named_Big_and_later_requests_reuse_finished_puffs()
    {
        var first = Hub.GetPooledParticleSystem(Particletype.Big)!;
        // Playing keeps the first puff busy, so the second request has to make a new one.
        first.Play();
        var second = Hub.GetPooledParticleSystem(Particletype.Big)!;
        second.Play();

        var pool = Assert.Single(Hub.poolingList);
        Assert.Equal("Big", pool.Object.Name);
        Assert.Same(Hub.Object, pool.Object.Parent);
        Assert.Equal(Particletype.Big, pool.particlePooledType);
        // A particle pool serves no widget or object type, and holds the NumberOf values in those
        // two fields to say so.
        Assert.Equal(CommUItype.NumberOfCommUI, pool.commUIType);
        Assert.Equal(MyObjectType.NumberOfTypes, pool.objectPooledtype);
        Assert.NotSame(first, second);

        _store.Step(30); // a puff lasts 0.5 s, then switches itself off
        Assert.False(first.Object.ActiveSelf);
        var reused = Hub.GetPooledParticleSystem(Particletype.Big)!;

        Assert.Same(first, reused);
        // A reused effect comes back stopped and empty, so the borrower has to call Play again.
        Assert.False(reused.isPlaying);
        Assert.False(reused.hasParticles);
        Assert.Equal(2, pool.objectList.Count);
    }

    [Fact]
    public void Each_particle_type_gets_its_own_pool_and_a_type_without_a_template_is_logged()
    {
        Hub.GetPooledParticleSystem(Particletype.Big);
        Hub.GetPooledParticleSystem(Particletype.Confetti);

        // Pools are listed in the order their types were first requested. A type without a
        // template returns null instead of throwing, so callers have to check.
        Assert.Equal(["Big", "Confetti"], Hub.poolingList.Select(p => p.Object.Name));
        Assert.Null(Hub.GetPooledParticleSystem(Particletype.Thief));
        Assert.True(_store.Log.Has(Pottlewick.Engine.Diagnostics.LogLevel.Error, "no particle template for Thief"));
    }

    [Fact]
    public void New_ad_widgets_go_under_the_ad_holder_and_other_widgets_under_the_mat_label_holder()
    {
        var ad = Hub.GetPooledCommUI(CommUItype.AdsUI)!;
        var upgrade = Hub.GetPooledCommUI(CommUItype.SkillUpgradeUI)!;

        Assert.Same(Hub.RVCanvasHolderTransform, ad.Object.Parent);
        Assert.Same(Hub.matUICanvasHolderTransform, upgrade.Object.Parent);
        Assert.Equal(["AdsUI", "SkillUpgradeUI"], Hub.poolingList.Select(p => p.Object.Name));
    }

    [Fact]
    public void A_widget_handed_out_again_is_reset_for_its_new_owner()
    {
        var widget = Hub.GetPooledCommUI(CommUItype.UnlockWorkerUI)!;
        // Leaves traces of the old owner; without the reset, the next one would start with this
        // text and a bar 70% full.
        widget.requirementText = "Hire: 300";
        widget.fillAmount = 0.7f;
        widget.Object.SetActive(false);

        var again = Hub.GetPooledCommUI(CommUItype.UnlockWorkerUI)!;

        Assert.Same(widget, again);
        Assert.Equal("", again.requirementText);
        Assert.Equal(0, again.fillAmount);
        Assert.True(again.Object.ActiveSelf);
    }

    /// <summary>
    /// Templates name their components as text, so both component types are registered with the
    /// host for those names to be resolved. Works on its parameter because the _store field isn't
    /// assigned yet while this runs.
    /// </summary>
    private static void AddTemplates(ItemsTestStore store)
    {
        store.Host.Components.Register<ParticleEffect>();
        store.Host.Components.Register<CWRequirementController>();
        var puff = new ComponentTemplate(nameof(ParticleEffect));
        puff.Settings["duration"] = 0.5;
        store.Host.Templates.Add(new ObjectTemplate { Name = "PuffBig", Components = { puff } });
        store.Host.Templates.Add(new ObjectTemplate { Name = "Confetti", Components = { new ComponentTemplate(nameof(ParticleEffect)) } });
        store.Host.Templates.Add(new ObjectTemplate { Name = "Widget", Components = { new ComponentTemplate(nameof(CWRequirementController)) } });
    }
}
