using System.Text;
using Roomfire.Platform.Core;
using Roomfire.Platform.UI;

namespace Roomfire.Game.UI;

/// <summary>
/// Types a word into its text like a typewriter over a row of spaces, holds it, erases it, holds the blank
/// row, and again; or, not looping, switches <see cref="offObj"/> off at the end of a pass. Runs on real time,
/// so it goes on while the game is paused.
/// </summary>
public sealed class Title : Component
{
    public string wordStr = "";
    public string emptyStr = "";
    public bool loop = true;
    /// <summary>When set, a pass end that would switch <see cref="offObj"/> off lets the cycle run once more instead.</summary>
    public bool disappear;
    [NoCopy] public UIText? txt;
    [NoCopy] public StringBuilder strb = new();
    public string toWrite = "";
    public float titleTimer = 4f;
    public float emptyStringTimer = 0.7f;
    public float titleCnt;
    /// <summary>Kind of the next pass: 0 types the word, 1 erases it.</summary>
    public int designCounter;
    public float charTimer = 0.15f;
    public float charCounter;
    public int charNumb;
    public bool changing;
    public float lastTime;
    public float deltaTime;
    public bool changeColor;
    public Color colorDefault = Color.White;
    public Color colorChanger = Color.White;
    public SceneObject? offObj;
    public bool isMagicColors;
    public Color[] magicColors = Array.Empty<Color>();
    public int magicColorsCounter;
    public float magicTimer = 0.1f;
    public float magicCounter;

    /// <summary>Takes a new word; it is shown from the next pass on.</summary>
    public void NewWord(string word)
    {
        wordStr = word;
        CreateEmptyStr();
    }

    /// <summary>One space per character of the word.</summary>
    public void CreateEmptyStr() => emptyStr = new string(' ', (wordStr ?? "").Length);

    public override void Start()
    {
        lastTime = Time.realtimeSinceStartup;
        titleCnt = 0;
        magicCounter = magicTimer;
        charCounter = charTimer;
        CreateEmptyStr();
        strb = new StringBuilder(emptyStr);
        txt = GetComponent<UIText>();
        Show();
    }

    /// <summary>Time spent switched off does not count: switched on again, the cycle resumes where it stood.</summary>
    public override void OnEnable() => lastTime = Time.realtimeSinceStartup;

    public override void Update()
    {
        float now = Time.realtimeSinceStartup;
        deltaTime = now - lastTime;
        lastTime = now;

        if (isMagicColors && magicColors.Length > 0)
        {
            if (magicCounter > 0) magicCounter -= deltaTime;
            else
            {
                magicCounter = magicTimer;
                if (magicColorsCounter < 0 || magicColorsCounter >= magicColors.Length) magicColorsCounter = 0;
                if (txt != null) txt.color = magicColors[magicColorsCounter];
                magicColorsCounter++;
                if (magicColorsCounter >= magicColors.Length) magicColorsCounter = 0;
            }
        }

        if (!changing)
        {
            if (titleCnt > 0) titleCnt -= deltaTime;
            else StartPass();
        }

        if (changing) PassStep();
    }

    private void StartPass()
    {
        if (designCounter == 0)
        {
            strb = new StringBuilder(emptyStr);
            toWrite = wordStr ?? "";
            titleCnt = titleTimer;
        }
        else
        {
            strb = new StringBuilder(wordStr ?? "");
            toWrite = emptyStr;
            titleCnt = emptyStringTimer;
        }
        changing = true;
        designCounter = designCounter == 0 ? 1 : 0;
    }

    private void PassStep()
    {
        // The time of this frame counts towards the next character and the overshoot carries over, so a
        // character comes every charTimer ("STAGE CLEAR" in 1.65 s); waiting for a frame that finds the
        // counter run out would add a frame to each (1.9 s at 60 frames a second).
        charCounter -= deltaTime;
        if (charCounter > 0) return;
        if (changeColor && txt != null) txt.color = colorChanger;
        // After a stall at most one extra character follows.
        charCounter = charTimer + MathF.Max(charCounter, -charTimer);
        // A word changed without a new blank row (or an empty word) must not index past either string.
        if (charNumb < strb.Length) strb[charNumb] = charNumb < toWrite.Length ? toWrite[charNumb] : ' ';
        if (charNumb < strb.Length - 1) charNumb++;
        else if (loop || disappear)
        {
            disappear = false;
            changing = false;
            charNumb = 0;
            if (changeColor && txt != null) txt.color = colorDefault;
        }
        else if (offObj.IsAlive())
        {
            disappear = true;
            changing = false;
            charNumb = 0;
            offObj!.SetActive(false);
        }
        Show();
    }

    private void Show()
    {
        if (txt != null) txt.text = strb.ToString();
    }
}
