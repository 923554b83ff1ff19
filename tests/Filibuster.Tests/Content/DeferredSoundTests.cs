using Filibuster.Content.Audio;
using Filibuster.Simulation;

namespace Filibuster.Tests.Content;

/// <summary>Swaps the process's sound library and forgets the decoded voices, so it runs alone.</summary>
[Collection(ProcessWide.Name)]
public class DeferredSoundTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_fight_makes_none_of_its_sounds_with_the_sound_off_and_never_those_of_other_screens_or_fighters(bool sound)
    {
        var old = SoundBank.Library;
        var library = new SoundLibrary(null, null);
        SoundBank.Use(library);
        VoiceLines.Folder = VoiceLines.Folder;
        try
        {
            var host = FightRunner.Open(new FightSetup { fighter = 2, opponent = 5, sound = sound }, 3);
            var r = FightRunner.Play(host);
            Assert.True(r.finished);

            var made = library.Names.Where(library.IsReady).ToArray();
            if (!sound) Assert.Empty(made);
            // The menus', the ladder's and the intro's music belong to other screens.
            Assert.DoesNotContain(MusicLibrary.menu, made);
            Assert.DoesNotContain(MusicLibrary.ladder, made);
            Assert.DoesNotContain(MusicLibrary.intro, made);
            // With the sound on the two fighters' lines are decoded in the background from the fight's start.
            var kinds = Enum.GetValues<VoiceLines.Kind>();
            if (sound) Assert.True(SpinWait.SpinUntil(() => kinds.All(k => VoiceLines.IsReady(2, k) && VoiceLines.IsReady(5, k)), TimeSpan.FromSeconds(20)));
            for (var i = 0; i < VoiceLines.Count; i++)
                foreach (var kind in kinds)
                    if (!sound || i is not (2 or 5)) Assert.False(VoiceLines.IsReady(i, kind), $"voice {i} {kind} was decoded");
        }
        finally
        {
            SoundBank.Use(old);
        }
    }
}
