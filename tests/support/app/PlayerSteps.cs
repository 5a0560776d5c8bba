using System.Xml.Linq;
using Quillnest.Core;
using Quillnest.Platform.Engine;
using Quillnest.Shell;
using Quillnest.StorySystem;

namespace Quillnest.Tests.Support;

/// <summary>Opening an episode and tapping through it.</summary>
public static class PlayerSteps
{
    public static LineController Player => LineController.Instance;

    /// <summary>The id of the line on stage.</summary>
    public static string LineId => Player.CurrentLine.LineId;

    /// <summary>The text in the dialogue box, its rows joined by line breaks.</summary>
    public static string Typed => Player.DialogueBox.CurrentDialogueBoxTextComponent.Text ?? "";

    /// <summary>The name of the figure's picture; null while nobody is to be seen.</summary>
    public static string? Figure =>
        Player.FocusCharacter.CharacterRenderer is { Opacity: > 0, IsVisible: true } figure ? NameOf(figure) : null;

    public static string? Place => NameOf(Scenes.Find<BackgroundController>()!.FindChild<StagePicture>()!);

    public static string? NameOf(StagePicture picture) =>
        picture.Source is null ? null : Path.GetFileNameWithoutExtension(picture.RequestedUrl!.Split('?')[0]);

    extension(TestApp app)
    {
        /// <summary>Starts the app and an episode with these lines, and waits for the first of them.</summary>
        public async Task PlayScenario(params XElement[] lines)
        {
            await app.Backend.AddInteractiveStory(Scenarios.Episode(lines));
            await app.Start();
            await app.OpenEpisode();
            await app.UntilLineWaits();
        }

        /// <summary>Goes from the main menu into an episode, past the story's page.</summary>
        public async Task OpenEpisode(string storyId = Scenarios.StoryId, int episode = 1)
        {
            var (backend, progress) = (BackendManager.Instance, UserStoryDataManager.Instance);
            var story = (await backend.GetStoryData(storyId))!;
            story.Chapters = await backend.GetStoryChapterList(storyId);
            await story.FindChapter(episode)!.GetDownloadList(story);
            if (!(await progress.GetUserStoryData(storyId)).IsStarted) await progress.AddStoryToUserStoryData(storyId, episode);
            if (!await progress.TakeStoredCheckpoint(storyId)) throw new InvalidOperationException("The story went on elsewhere.");
            progress.LoadEpisodeData(storyId, episode);
            progress.UpdateLastPlayedEpisode(storyId, episode);
            AddressableManager.Instance.SetCurrentStoryAndEpisode(story, episode);
            Scenes.Load(SceneController.Instance.OriginalsSceneIndex);
        }

        /// <summary>Taps the middle of the stage, clear of every button.</summary>
        public Task TapStage() => app.TapAt(24, 900);

        /// <summary>Waits until the line on stage, or the first after a note, is complete and wants a tap.</summary>
        public Task UntilLineWaits() =>
            app.Until(() => LineController.Live is { TakesTaps: true, InAction: false, IsTyping: false }, "a line to want a tap");

        public async Task NextLine()
        {
            await app.TapStage();
            await app.UntilLineWaits();
        }

        /// <summary>Taps on until the choices have slid in, or the ending screen answers.</summary>
        public async Task TapUntilChoices()
        {
            for (var taps = 0; taps < 500; taps++)
            {
                await app.Until(
                    () => Player is { TakesTaps: true, InAction: false } or { ChoicesOpen: true } || LineId == "99999");
                if (!Player.TakesTaps) break;
                await app.TapStage();
            }

            await app.Advance(Player.ChoicesOpen ? 0.3 * Player.CurrentLine.Options.Count : 4);
        }

        /// <summary>Picks a choice and waits for it to take effect.</summary>
        public async Task Pick(string text, bool paid = false)
        {
            await app.Tap(Turkish.ToUpper(text));
            await app.Advance(1.6);
            if (paid) await app.Hear(() => !Player.ChoicesOpen);
            await app.Until(() => !Player.ChoicesOpen);
        }

        public Task<object?> Stored(params string[] field) =>
            app.Backend.FieldAsync($"{app.UserPath}/StoryData/{Scenarios.StoryId}", field);
    }
}
