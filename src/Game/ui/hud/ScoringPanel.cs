/*
 * Runs the pop-up as a sequence driven by its animation clip. ShowScore stores the side and score,
 * switches the animator's object on and sets a trigger; the clip then calls back by method name
 * through OnAnimationEvent to write the number, clear the blur and finish. The running flag spans
 * that whole time and is cleared by ScoreAnimationDone, or by Hide when the pop-up is cut short.
 */
using OstrelVolley.Engine.Animation;
using OstrelVolley.Engine.Mathematics;
using OstrelVolley.Engine.UI;
using OstrelVolley.Game.Match;
using OstrelVolley.Game.Players;

namespace OstrelVolley.Game.UI;

/// <summary>
/// The pop-up after a point: both scores, with the scoring side's new number written and
/// sounded at the moment its clip chooses. While one pop-up runs, another point shows none.
/// </summary>
public class ScoringPanel : UiComponent, IAnimationEventReceiver
{
    public const string idleAnimationName = "ScoringIdle";
    public const string side1Trigger = "side1";
    public const string side2Trigger = "side2";
    public const string side1ScoreSound = "side1Score";
    public const string side2ScoreSound = "side2Score";

    public Animator? animator;
    /// <summary>Says whose point it is, in that side's colour; the card's rim takes the colour too.</summary>
    public TextLabel? headerText;
    public Image? cardRim;
    public string side1HeaderText = "YOUR POINT";
    public string side2HeaderText = "THEIR POINT";
    public Color side1Color = Color.White;
    public Color side2Color = Color.White;

    public TextLabel? side1ScoreText;
    public TextLabel? side2ScoreText;
    public BackgroundBlur? backgroundBlur;
    /// <summary>
    /// Held from ShowScore until the clip calls UpdateScore; until then the label keeps the side's
    /// previous number.
    /// </summary>
    public int scoreNewValue;
    public TeamSide.SideCodes sideToUpdate;
    public bool running;
    public TextLabel? playerName;
    public TextLabel? opponentName;
    public Image? playerIcon;
    public Image? opponentIcon;
    public CharacterData? player;
    public CharacterData? opponent;

    public void ShowScore(TeamSide.SideCodes side, int score)
    {
        if (running)
        {
            // Leaving before the fields below are written keeps the side and score that the
            // running clip has yet to show.
            return;
        }

        scoreNewValue = score;
        sideToUpdate = side;
        // Any side other than SIDE1 gets side 2's text, colour and trigger.
        var mine = side == TeamSide.SideCodes.SIDE1;
        if (IsAlive(headerText))
        {
            headerText!.Text = mine ? side1HeaderText : side2HeaderText;
            headerText.Color = mine ? side1Color : side2Color;
        }

        if (IsAlive(cardRim))
        {
            cardRim!.Color = mine ? side1Color : side2Color;
        }

        // The object is off between pop-ups, so it is switched on before the trigger is set.
        SetAnimatorObjectActive(true);
        if (IsAlive(animator))
        {
            animator!.SetTrigger(side == TeamSide.SideCodes.SIDE1 ? side1Trigger : side2Trigger);
        }

        if (IsAlive(backgroundBlur))
        {
            backgroundBlur!.StartBlurIn();
        }

        running = true;
    }

    /// <summary>Clip event: the new number appears with its sound.</summary>
    public void UpdateScore()
    {
        // The clip event carries only a name, so side and number come from what ShowScore stored.
        // With SIDE2 and 4, side 2's label becomes 4 and side 1's stays as it was.
        var side1 = sideToUpdate == TeamSide.SideCodes.SIDE1;
        var label = side1 ? side1ScoreText : side2ScoreText;
        if (IsAlive(label))
        {
            label!.SetText($"{scoreNewValue}");
        }

        Services.Sounds?.PlaySoundEffect(side1 ? side1ScoreSound : side2ScoreSound);
    }

    /// <summary>Clip event: the blur starts to clear while the card leaves.</summary>
    public void StartBlurOut()
    {
        if (IsAlive(backgroundBlur))
        {
            backgroundBlur!.StartBlurOut();
        }
    }

    /// <summary>Clip event at the end of the pop-up.</summary>
    public void ScoreAnimationDone()
    {
        SetAnimatorObjectActive(false);
        running = false;
    }

    /// <summary>
    /// Ends a pop-up at any moment: the blur goes without waiting for the clip's StartBlurOut, and
    /// the idle state is played before the object is switched off. The score labels keep their
    /// numbers.
    /// </summary>
    public void Hide()
    {
        if (IsAlive(backgroundBlur))
        {
            backgroundBlur!.Hide();
        }

        if (IsAlive(animator))
        {
            animator!.Play(idleAnimationName, -1, 0f);
        }

        SetAnimatorObjectActive(false);
        running = false;
    }

    /// <summary>
    /// Names are matched exactly, so renaming one of these methods also changes the event name the
    /// clip must send; other names are ignored.
    /// </summary>
    public void OnAnimationEvent(string functionName)
    {
        switch (functionName)
        {
            case nameof(UpdateScore):
                UpdateScore();
                break;
            case nameof(StartBlurOut):
                StartBlurOut();
                break;
            case nameof(ScoreAnimationDone):
                ScoreAnimationDone();
                break;
        }
    }

    /// <summary>
    /// Both labels need a starting 0 because UpdateScore writes just the scoring side: after a
    /// first point for side 2 the card reads 0 and 1.
    /// </summary>
    protected override void Start()
    {
        if (IsAlive(side1ScoreText))
        {
            side1ScoreText!.Text = "0";
        }

        if (IsAlive(side2ScoreText))
        {
            side2ScoreText!.Text = "0";
        }

        if (IsAlive(backgroundBlur))
        {
            backgroundBlur!.Hide();
        }

        SetAnimatorObjectActive(false);

        player = CharacterDisplay.Side1Character(Services.Match);
        opponent = CharacterDisplay.Side2Character(Services.Match);
        CharacterDisplay.WriteName(playerName, player);
        CharacterDisplay.WriteName(opponentName, opponent);
        CharacterDisplay.SetIcon(playerIcon, player, player?.scoringPanelIcon);
        CharacterDisplay.SetIcon(opponentIcon, opponent, opponent?.scoringPanelIcon);
    }

    private void SetAnimatorObjectActive(bool active)
    {
        if (IsAlive(animator))
        {
            animator!.GameObject.SetActive(active);
        }
    }
}
