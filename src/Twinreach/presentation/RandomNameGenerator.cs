using Twinreach.Core;
using Twinreach.Engine.Scenes;

namespace Twinreach.Presentation;

/// <summary>Makes names from a comma-separated word list: two words picked at random, run together.</summary>
public sealed class RandomNameGenerator : Component
{
    /// <summary>The words, separated by commas; empty pieces and blanks around words are kept as they are.</summary>
    public string nameText = "";
    public List<string> m_WordList = new();

    public static RandomNameGenerator? Instance => GameState.Current.nameGenerator is { IsDestroyed: false } instance ? instance : null;

    protected override void Awake()
    {
        if (Instance is not null)
        {
            Scene.Destroy(this);
            return;
        }
        GameState.Current.nameGenerator = this;
    }

    protected override void Start() => BuildWordList();

    public string GetRandomName()
    {
        BuildWordList();
        return Extentions.GetRandom(m_WordList) + Extentions.GetRandom(m_WordList);
    }

    private void BuildWordList() => m_WordList = nameText.Split(',').ToList();
}
