using Utils;

namespace Protocol.Tests.Traits;

public class TraitKeysTests
{
    [Theory]
    [InlineData(TraitType.Body, 1, "Robin", "Assets/AddressableSprites/NewSprites/BirdGen1/body/body_Robin.png")]
    [InlineData(TraitType.Wings, 1, "Sky", "Assets/AddressableSprites/NewSprites/BirdGen1/wings/Sky/Sky-1.png")]
    [InlineData(TraitType.Beak, 0, "Big", "Assets/AddressableSprites/NewSprites/BirdGen0/beak/beak_Big.png")]
    [InlineData(TraitType.Eyes, 1, "Star", "Assets/AddressableSprites/NewSprites/BirdGen1/eyes/eyes_Star.png")]
    [InlineData(TraitType.Accessory, 1, "Gold Chain", "Assets/AddressableSprites/NewSprites/BirdGen1/accessory/accessory_Gold Chain.png")]
    [InlineData(TraitType.Head, 0, "Cap", "Assets/AddressableSprites/NewSprites/BirdGen0/head/head_Cap.png")]
    [InlineData(TraitType.Background, 1, "Night", "Assets/AddressableSprites/NewSprites/BirdGen1/background/background_Night.png")]
    public void Trait_names_become_keys_of_their_generation_folder(TraitType kind, int birdType, string name, string key) =>
        Assert.Equal(key, TraitKeys.Trait(birdType, kind, name));

    [Theory]
    [InlineData(TraitType.Body, "Assets/AddressableSprites/Default/Bird/Body.png")]
    [InlineData(TraitType.Wings, "Assets/AddressableSprites/Default/Bird/Wings 1.png")]
    [InlineData(TraitType.Beak, "Assets/AddressableSprites/Default/Bird/Mouth.png")]
    [InlineData(TraitType.Eyes, "Assets/AddressableSprites/Default/Bird/Eyes.png")]
    [InlineData(TraitType.Accessory, "Assets/AddressableSprites/Default/Bird/Accessories.png")]
    [InlineData(TraitType.Head, "Assets/AddressableSprites/Default/Bird/Head.png")]
    [InlineData(TraitType.Background, null)]
    public void The_default_bird_has_its_own_names_and_no_background(TraitType kind, string? key) =>
        Assert.Equal(key, TraitKeys.DefaultTrait(kind));

    [Fact]
    public void Wing_frames_cloaks_and_trails_have_their_own_keys()
    {
        Assert.Equal("Assets/AddressableSprites/NewSprites/BirdGen1/wings/Bat/Bat-3.png", TraitKeys.WingFrame(1, "Bat", 3));
        Assert.Equal("Assets/AddressableSprites/Default/Bird/Wings 2.png", TraitKeys.DefaultWingFrame(2));
        Assert.Equal("Assets/AddressableSprites/Default/Cloaks/Light green.png", TraitKeys.Cloak("Light green"));
        Assert.Equal("Assets/AddressableSprites/NewSprites/Trails/Trails/Fire.template", TraitKeys.Trail("Fire"));
        Assert.Throws<ArgumentOutOfRangeException>(() => TraitKeys.PartPath(TraitType.Mutation, "Fire"));
    }
}
