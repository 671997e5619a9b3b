using System.Numerics;
using Engine.Inputs;
using Engine.UI;
using Engine.UI.Events;
using Game.Framework;
using Game.Ui.Popups;
using Game.Vocabulary;

namespace Game.Tests;

/// <summary>Taps, double taps, the back key and restarts that once left the tutorial with no way on.</summary>
public class TutorialLockTests : TutorialTest
{
    private UI_CookDevelopMenuPopup Develop => (UI_CookDevelopMenuPopup)Managers.UI.GetPopupUI(nameof(UI_CookDevelopMenuPopup));
    private UI_RecipePopup Book => (UI_RecipePopup)Managers.UI.GetPopupUI(nameof(UI_RecipePopup));

    // The recipe part played on taps up to the given step.
    private void PlayRecipePartTo(int step)
    {
        FirstPartDone();
        Game.IsTutorialFirstStepFinished = true;
        Tutorial.StartTutorial(130);
        for (int guard = 0; Step < step && guard < 30; guard++) PlayStep();
        Assert.Equal(step, Step);
        Assert.True(Host.RunUntil(() => Tutorial.FocusPopup != null && Tutorial.FocusPopup.IsFrameShown, 60));
    }

    // Taps at one point several times, a couple of frames apart: a double or triple tap.
    private void TapRepeatedly(Vector2 p, int taps, int gapFrames = 2)
    {
        for (int i = 0; i < taps; i++)
        {
            Pointer.Click(p);
            for (int f = 0; f < gapFrames; f++) Pointer.Idle();
        }
        while (Pointer.PendingSteps > 0) Host.Step();
        Host.Step();
    }

    private Vector2 FrameCentre()
    {
        Canvas.ForceUpdateCanvases();
        return Tutorial.FocusPopup.FocusRectTransform.ScreenCenter;
    }

    private static bool Shown(Engine.SceneGraph.Component c) => c != null && c.SceneObject.ActiveInHierarchy;

    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    public void Tapping_the_books_close_button_twice_or_three_times_leaves_the_ingredient_framed_and_open(int taps)
    {
        PlayRecipePartTo(133);
        TapRepeatedly(FrameCentre(), taps);
        Host.RunFor(0.5f);

        // The rest of the taps fell on nothing: the book stays shut and the ingredient is framed.
        Assert.Equal(134, Step);
        Assert.False(Shown(Book));
        Assert.True(Shown(Develop));
        Assert.True(Tutorial.FocusPopup.IsFrameShown);
        Assert.Same(Develop.GetIngredientFirstItemTransform(), Tutorial.FocusPopup.Target);
        for (int guard = 0; Step < 146 && guard < 40; guard++) PlayStep();
        Assert.Equal(146, Step);
    }

    [Fact]
    public void A_tap_in_the_hole_reaches_only_the_framed_control_and_a_view_over_it_is_closed()
    {
        PlayRecipePartTo(134);
        // The book comes up over the framed ingredient (the double tap of old did this).
        Managers.UI.ShowPopupUI<UI_RecipePopup>()?.SetInfo();
        Assert.True(Shown(Book));
        var p = FrameCentre();
        var beneath = EventSystem.Current.Raycast(p);
        Assert.True(beneath?.Canvas == Book.UICanvas, "the book lies under the hole");
        Assert.False(Tutorial.Allows(p, beneath));

        // The book does not take the tap; the step recovers by closing it, and the ingredient's tap goes on.
        TapRepeatedly(p, 1);
        Assert.Equal(134, Step);
        Host.RunFor(1f);
        Assert.False(Shown(Book));
        Assert.True(Shown(Develop));
        Assert.True(Tutorial.FocusPopup.IsFrameShown);
        PlayStep();
        Assert.Equal(135, Step);
    }

    [Fact]
    public void The_back_key_closes_a_view_over_the_framed_control_and_otherwise_does_nothing()
    {
        PlayRecipePartTo(134);
        Pointer.PressKey(Key.Escape);
        Host.Step(2);
        Assert.True(Shown(Develop));
        Assert.True(Tutorial.FocusPopup.IsFrameShown);
        Assert.Equal(134, Step);

        Managers.UI.ShowPopupUI<UI_RecipePopup>()?.SetInfo();
        Pointer.PressKey(Key.Escape);
        Host.Step(2);
        Assert.False(Shown(Book));
        Assert.True(Shown(Develop));
        Assert.Equal(134, Step);
        Host.RunFor(0.2f);
        Assert.True(Tutorial.FocusPopup.IsFrameShown);
        PlayStep();
        Assert.Equal(135, Step);
    }

    [Fact]
    public void A_step_whose_view_was_closed_goes_back_to_the_step_that_opens_it()
    {
        PlayRecipePartTo(135);
        // Something else closes every popup (a level-up, a reward): the ingredient is gone from the screen.
        Managers.UI.CloseAllPopupUI();
        Host.RunFor(1f);
        Assert.Equal(131, Step);
        Assert.True(Tutorial.FocusPopup.IsFrameShown);
        for (int guard = 0; Step < 146 && guard < 40; guard++) PlayStep();
        Assert.Equal(146, Step);
    }

    [Fact]
    public void A_framed_control_that_moves_takes_the_frame_along()
    {
        PlayRecipePartTo(134);
        var target = Develop.GetIngredientFirstItemTransform();
        target.AnchoredPosition += new Vector2(0, 120);
        Host.Step(2);
        Canvas.ForceUpdateCanvases();
        var a = target.WorldBounds;
        var b = Tutorial.FocusPopup.FocusRectTransform.WorldBounds;
        Assert.InRange(Math.Abs(a.XMin - b.XMin) + Math.Abs(a.YMin - b.YMin) + Math.Abs(a.XMax - b.XMax) + Math.Abs(a.YMax - b.YMax), 0, 0.5f);
        PlayStep();
        Assert.Equal(135, Step);
    }
}
