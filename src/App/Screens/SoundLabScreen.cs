/*
 * Shows the sound bank as a scrolling list drawn afresh on the overlay every frame, and plays
 * entries through the shared audio system. Build sets up a camera, an audio system if there is
 * none, and the view component, which does the rest. Each Update handles input first and draws
 * second, so a key press or click shows in the same frame. Select keeps the chosen row inside the
 * visible window of rows, and PlaySelected and StopAll turn the choice into audio calls. Clicks
 * and drawing share the same row geometry.
 */
using System.Globalization;
using System.Numerics;
using TwistMatch.Engine.Input;
using TwistMatch.Engine.Interface;
using TwistMatch.Engine.Mathematics;
using TwistMatch.Engine.Platform;
using TwistMatch.Engine.Rendering;
using TwistMatch.Engine.Scenes;
using TwistMatch.Game.Presentation;

namespace TwistMatch.App.Screens;

/// <summary>
/// The developer screen "SoundLab": every sound of the game in a list, played through the game's own audio
/// system (pooled sources for one-shots, a mono source for loops, the music source for music).
/// Up/Down or click pick a sound, Enter or Space plays it, Backspace stops everything, Left/Right change the
/// volume, M and S mute music and sounds.
/// </summary>
public static class SoundLabScreen
{
    public const string SceneName = "SoundLab";

    public static void Build(Scene scene)
    {
        var cameraObject = new SceneObject("Main Camera") { Tag = "MainCamera" };
        cameraObject.AddComponent<Camera>().BackgroundColor = new Color(0.09f, 0.1f, 0.13f, 1f);
        // An audio system that already exists is kept as it is; only one made here is given the
        // sound bank's library.
        if (AudioSystem.Instance == null)
        {
            new SceneObject("Audio").AddComponent<AudioSystem>().library = SoundBank.Library;
        }
        new SceneObject("SoundLab").AddComponent<SoundLabView>();
    }

    private sealed class SoundLabView : Component
    {
        /// <summary>
        /// Draw places the rows by these two distances and HandleKeys divides by them to find the
        /// clicked row, so both uses have to stay in step.
        /// </summary>
        private const float Top = 96f;
        private const float RowHeight = 22f;
        private const float FontSize = 18f;
        private static readonly Color Title = new(0.95f, 0.96f, 1f, 1f);
        private static readonly Color Dim = new(0.62f, 0.66f, 0.74f, 1f);
        private static readonly Color Highlight = new(0.25f, 0.45f, 0.85f, 0.55f);
        private static readonly Color Playing = new(0.5f, 0.95f, 0.6f, 1f);

        private readonly List<Sound> _sounds = [];
        private int _selected;
        private int _firstRow;
        /// <summary>
        /// The loop this view started last, or null. It is the view's own note, used to stop that
        /// loop before another starts and to let a second press turn it off.
        /// </summary>
        private Sound? _loopPlaying;

        protected override void Start()
        {
            // Copies the list, so sounds added to the library later do not appear here.
            _sounds.AddRange(SoundBank.Library.sounds);
            // Both volumes start equal and the arrow keys set them together, which is why the help
            // line can show a single figure.
            AudioSystem.soundsVolume = AudioSystem.musicVolume = 0.5f;
        }

        protected override void Update()
        {
            HandleKeys();
            Draw();
        }

        /// <summary>
        /// Rows that fit between the top margin and 40 units kept free at the bottom: a height of
        /// 720 gives (720 - 96 - 40) / 22 = 26.5, so 26. At least one row remains in a very low
        /// window.
        /// </summary>
        private int VisibleRows => Math.Max(1, (int)((Screen.Height - Top - 40f) / RowHeight));

        private void HandleKeys()
        {
            if (InputSystem.GetKeyDown(Key.Down))
            {
                Select(_selected + 1);
            }
            if (InputSystem.GetKeyDown(Key.Up))
            {
                Select(_selected - 1);
            }
            if (InputSystem.GetKeyDown(Key.PageDown))
            {
                Select(_selected + VisibleRows);
            }
            if (InputSystem.GetKeyDown(Key.PageUp))
            {
                Select(_selected - VisibleRows);
            }
            if (InputSystem.GetKeyDown(Key.Enter) || InputSystem.GetKeyDown(Key.Space))
            {
                PlaySelected();
            }
            if (InputSystem.GetKeyDown(Key.Backspace))
            {
                StopAll();
            }
            if (InputSystem.GetKeyDown(Key.Right) || InputSystem.GetKeyDown(Key.Left))
            {
                float step = InputSystem.GetKeyDown(Key.Right) ? 0.1f : -0.1f;
                // Rounding to one decimal stops float error from building up over many steps, and
                // the clamp holds the value at 0 or 1 when a key is pressed at either end.
                float v = MathF.Round(Math.Clamp(AudioSystem.soundsVolume + step, 0f, 1f), 1);
                AudioSystem.soundsVolume = AudioSystem.musicVolume = v;
                AudioSystem.ChangeMusicVolumeTempReset();
            }
            if (InputSystem.GetKeyDown(Key.M))
            {
                AudioSystem.UpdateMuteStatesMsc(!AudioSystem.musicMuted);
            }
            if (InputSystem.GetKeyDown(Key.S))
            {
                AudioSystem.UpdateMuteStateSfx(!AudioSystem.soundMuted);
            }
            if (InputSystem.GetMouseButtonDown(0))
            {
                // Pointer positions count from the bottom; the overlay counts from the top.
                float y = Screen.Height - InputSystem.MousePosition.Y;
                // With y at 150 the row is (150 - 96) / 22 = 2.45, floored to 2, the third one
                // shown.
                int row = (int)MathF.Floor((y - Top) / RowHeight);
                // Clicks above the list, in the bottom margin or below the last sound are ignored
                // and leave the selection alone.
                if (y >= Top && row < VisibleRows && _firstRow + row < _sounds.Count)
                {
                    Select(_firstRow + row);
                    PlaySelected();
                }
            }
        }

        private void Select(int index)
        {
            // Moving past either end stops at that end and does not wrap, so page jumps need no
            // check of their own.
            _selected = Math.Clamp(index, 0, _sounds.Count - 1);
            if (_selected < _firstRow)
            {
                _firstRow = _selected;
            }
            else if (_selected >= _firstRow + VisibleRows)
            {
                // Scrolls just far enough to make the selection the bottom row: with 26 rows
                // showing from 0, index 30 gives 30 - 26 + 1 = 5, and rows 5 to 30 are visible.
                _firstRow = _selected - VisibleRows + 1;
            }
        }

        private void PlaySelected()
        {
            if (_sounds.Count == 0)
            {
                return;
            }
            Sound sound = _sounds[_selected];
            if (sound.category == SoundCategory.Music)
            {
                AudioSystem.StartMusic(sound);
            }
            else if (SoundBank.IsLoop(sound.name))
            {
                // Whatever loop is running stops first, whether it is this one or another, so
                // loops started here never overlap.
                if (_loopPlaying != null)
                {
                    AudioSystem.StopMonoVolume(_loopPlaying);
                }
                // Has to be read before _loopPlaying is overwritten. Playing the running loop
                // again only stops it; playing a different one swaps them.
                bool again = _loopPlaying == sound;
                _loopPlaying = again ? null : sound;
                if (!again)
                {
                    AudioSystem.PlayMonoVolume(sound, restartIfPlaying: true, loop: true);
                }
            }
            else
            {
                AudioSystem.Play(sound);
            }
        }

        private void StopAll()
        {
            AudioSystem.StopMusic();
            if (_loopPlaying != null)
            {
                AudioSystem.StopMonoVolume(_loopPlaying);
                _loopPlaying = null;
            }
            // One-shots are not tracked by the view, so they are silenced by stopping the whole
            // pool. Without an audio system the list is empty and nothing happens.
            foreach (var source in AudioSystem.Instance?.pool ?? [])
            {
                source.Stop();
            }
        }

        private bool IsPlaying(Sound sound)
        {
            AudioSystem? audio = AudioSystem.Instance;
            if (audio == null)
            {
                return false;
            }
            if (sound.category == SoundCategory.Music)
            {
                return AudioSystem.cachedMusic == sound && audio.music is { IsPlaying: true };
            }
            if (audio.monoSounds.TryGetValue(sound, out var mono) && mono.IsPlaying)
            {
                return true;
            }
            // Pooled sources are matched by clip, so two entries that share a clip both light up
            // while either plays.
            return audio.pool.Exists(s => s.IsPlaying && s.Clip == sound.clip);
        }

        private void Draw()
        {
            CultureInfo inv = CultureInfo.InvariantCulture;
            Overlay.Text("Sound lab", new Vector2(24f, 16f), 28f, Title);
            Overlay.Text(
                string.Create(inv, $"{_sounds.Count} sounds, synthesised in {SoundBank.SynthesisMilliseconds:0} ms.   Up/Down or click: pick   Enter/Space: play   Backspace: stop   Left/Right: volume {AudioSystem.soundsVolume:0.0}   M: music {(AudioSystem.musicMuted ? "off" : "on")}   S: sounds {(AudioSystem.soundMuted ? "off" : "on")}"),
                new Vector2(24f, 54f), 16f, Dim);
            // Fewer rows are drawn near the end of the list: 40 sounds shown from row 20 leave 20,
            // even if 26 would fit.
            int rows = Math.Min(VisibleRows, _sounds.Count - _firstRow);
            for (int r = 0; r < rows; r++)
            {
                int i = _firstRow + r;
                Sound s = _sounds[i];
                float y = Top + r * RowHeight;
                if (i == _selected)
                {
                    Overlay.Rect(new Vector2(16f, y - 2f), new Vector2(Screen.Width - 32f, RowHeight), Highlight, 4f);
                }
                bool playing = IsPlaying(s);
                // Music is tested before loops, the same order as in PlaySelected, so the label
                // names the path the sound will take.
                string kind = s.category == SoundCategory.Music ? "music" : SoundBank.IsLoop(s.name) ? "loop" : s.category.ToString();
                float length = s.clip?.Length ?? 0f;
                Overlay.Text(string.Create(inv, $"{i + 1,2}  {s.name}"), new Vector2(24f, y), FontSize, playing ? Playing : Title);
                Overlay.Text(string.Create(inv, $"{kind,-5} {length,6:0.00} s   vol {s.volume:0.00}"), new Vector2(360f, y), FontSize, Dim);
                Overlay.Text(SoundBank.Describe(s.name), new Vector2(620f, y), FontSize, Dim);
            }
        }
    }
}
