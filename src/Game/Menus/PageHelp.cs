/*
 * Carries the help and accessibility switches between a PlayerSettings and their toggles.
 * RefreshUI and Fill are mirror images, so a new option needs a line in both as well as a Hook
 * call in Listen. One handler serves all the toggles: it ignores the new state and calls Changed,
 * leaving Fill to read the values.
 */
using TwistMatch.Engine.Interface;
using TwistMatch.Game.Persistence;

namespace TwistMatch.Game.Menus;

/// <summary>The help page: hints, tutorial arrows, turning toward matches, one match at a time, colour-blind mode, checker borders and softer flashes.</summary>
public sealed class PageHelp : SettingsPage
{
    public Toggle? toggleHints;
    public Toggle? toggleTuto;
    public Toggle? toggleSnapMatch;
    public Toggle? toggleMatchesSeparate;
    public Toggle? toggleDaltonMode;
    public Toggle? toggleCheckerGrid;
    public Toggle? toggleReduceFlashing;

    /// <summary>
    /// Kept in a field so that Listen(false) passes Hook the same delegate as Listen(true) did.
    /// </summary>
    private Action<bool>? onToggle;

    public override void RefreshUI(PlayerSettings settings)
    {
        Show(toggleHints, settings.ShowHints);
        Show(toggleTuto, settings.ShowHelpArrows);
        Show(toggleSnapMatch, settings.AutoSnapToCurrentMatch);
        Show(toggleMatchesSeparate, settings.ShowEachMatchSeparatly);
        Show(toggleDaltonMode, settings.DaltonMode);
        Show(toggleCheckerGrid, settings.CheckerBorders);
        Show(toggleReduceFlashing, settings.ReduceFlashing);
    }

    /// <summary>
    /// Each setting is also handed to Read as its second argument, next to a toggle that may be
    /// null.
    /// </summary>
    public override void Fill(PlayerSettings settings)
    {
        settings.ShowHints = Read(toggleHints, settings.ShowHints);
        settings.ShowHelpArrows = Read(toggleTuto, settings.ShowHelpArrows);
        settings.AutoSnapToCurrentMatch = Read(toggleSnapMatch, settings.AutoSnapToCurrentMatch);
        settings.ShowEachMatchSeparatly = Read(toggleMatchesSeparate, settings.ShowEachMatchSeparatly);
        settings.DaltonMode = Read(toggleDaltonMode, settings.DaltonMode);
        settings.CheckerBorders = Read(toggleCheckerGrid, settings.CheckerBorders);
        settings.ReduceFlashing = Read(toggleReduceFlashing, settings.ReduceFlashing);
    }

    protected override void Listen(bool on)
    {
        // Assigned only while null, so repeated Listen calls reuse one delegate.
        onToggle ??= _ => Changed();
        Hook(toggleHints, onToggle, on);
        Hook(toggleTuto, onToggle, on);
        Hook(toggleSnapMatch, onToggle, on);
        Hook(toggleMatchesSeparate, onToggle, on);
        Hook(toggleDaltonMode, onToggle, on);
        Hook(toggleCheckerGrid, onToggle, on);
        Hook(toggleReduceFlashing, onToggle, on);
    }
}
