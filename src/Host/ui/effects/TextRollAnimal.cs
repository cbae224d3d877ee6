using PetHost.Engine.Core;
using PetHost.Engine.Tweening;
using PetHost.Engine.UI;

namespace LuaFramework;

/// <summary>
/// A number that rolls to its new value: each <see cref="RollAnim"/> appends a 0.4 s roll from the last
/// value to <see cref="newScore"/> to one long-lived sequence, so quick changes roll one after another
/// instead of jumping.
/// </summary>
public sealed class TextRollAnimal : Behaviour
{
    private const float RollSeconds = 0.4f;

    public int mOldScore;
    public int newScore;
    public Text? currentScoreText;

    private Sequence? mScoreSequence;

    /// <summary>The sequence the rolls are appended to; it stays alive after playing.</summary>
    public Sequence ScoreSequence => mScoreSequence ??= Tweens.For(SceneObject.World).Sequence().SetAutoKill(false).SetTarget(this);

    /// <summary>Rolls the label from the last score to <see cref="newScore"/>.</summary>
    public void RollAnim()
    {
        if (currentScoreText is null)
        {
            return;
        }

        TextRollAnim(ScoreSequence, currentScoreText, mOldScore, newScore, RollSeconds);
        mOldScore = newScore;
    }

    /// <summary>Appends to sequene a roll of textLabel from oldNum to newNum over rollTime seconds, written as whole numbers.</summary>
    public static void TextRollAnim(Sequence sequene, Text textLabel, float oldNum, float newNum, float rollTime) =>
        Util.TextRollAnim(sequene, textLabel, vibrate: false, oldNum, newNum, rollTime);

    protected override void OnCreate() => currentScoreText ??= GetComponent<Text>();

    protected override void OnDestroy() => mScoreSequence?.Kill();
}
