// SPDX-License-Identifier: MIT
pragma solidity ^0.8.24;

import {AccessControl} from "@openzeppelin/contracts/access/AccessControl.sol";
import {Initializable} from "@openzeppelin/contracts/proxy/utils/Initializable.sol";
import {ItemsContract} from "./ItemsContract.sol";

/// @title Activation of power-ups and quest switchers.
/// @notice A player activates an item kind that is enabled here. A consumed kind is burned from the player; a
/// locked kind is taken too but comes back through unlockItem once its timer has run; a quest switcher (a
/// potion) is burned and names the bird and quest to switch. The game server follows the events.
contract PowerUpActivator is Initializable, AccessControl {
    struct LockedItem {
        uint8 item;
        uint256 unlockTime;
    }

    /// @notice Kinds of activation in powerUpType.
    uint8 internal constant CONSUMED = 0;
    uint8 internal constant LOCKED = 1;
    uint8 internal constant QUEST_SWITCHER = 2;

    address public dovraItems;
    mapping(uint8 => uint256) public powerUpTimers;
    mapping(uint8 => uint8) public powerUpType;
    mapping(uint8 => bool) public powerUpsEnabled;
    mapping(address => LockedItem[]) public lockedItemsByOwner;

    event PowerUpActivated(uint8 powerUp, address owner);
    event QuestSwitcherActivated(uint8 powerUp, address owner, uint256 collection, uint256 birdId, uint256 quest);
    event ItemUnlocked(uint8 item, address owner);

    constructor() {
        _disableInitializers();
    }

    function initialize(address _dovraItems) external initializer {
        require(_dovraItems != address(0), "activator: no items contract");
        dovraItems = _dovraItems;
        _grantRole(DEFAULT_ADMIN_ROLE, msg.sender);
    }

    function switchPowerUp(uint8 item, bool enabled, uint256 resetTimer, uint8 _powerUpType)
        external
        onlyRole(DEFAULT_ADMIN_ROLE)
    {
        require(_powerUpType <= QUEST_SWITCHER, "activator: unknown type");
        powerUpsEnabled[item] = enabled;
        powerUpTimers[item] = resetTimer;
        powerUpType[item] = _powerUpType;
    }

    function activate(uint8 item) external {
        require(powerUpsEnabled[item], "activator: not enabled");
        uint8 kind = powerUpType[item];
        require(kind != QUEST_SWITCHER, "activator: use activateQuestSwitcher");
        ItemsContract(dovraItems).burn(item, 1, msg.sender);
        if (kind == LOCKED) {
            lockedItemsByOwner[msg.sender].push(LockedItem(item, block.timestamp + powerUpTimers[item]));
        }
        emit PowerUpActivated(item, msg.sender);
    }

    function activateQuestSwitcher(uint8 item, uint256 collection, uint256 birdId, uint256 quest) external {
        require(powerUpsEnabled[item] && powerUpType[item] == QUEST_SWITCHER, "activator: not a quest switcher");
        ItemsContract(dovraItems).burn(item, 1, msg.sender);
        emit QuestSwitcherActivated(item, msg.sender, collection, birdId, quest);
    }

    /// @notice Gives back the caller's locked item at `itemIndex` once its unlock time has come.
    function unlockItem(uint256 itemIndex) external {
        LockedItem[] storage locked = lockedItemsByOwner[msg.sender];
        require(itemIndex < locked.length, "activator: no such locked item");
        LockedItem memory entry = locked[itemIndex];
        require(block.timestamp >= entry.unlockTime, "activator: still locked");
        locked[itemIndex] = locked[locked.length - 1];
        locked.pop();
        ItemsContract(dovraItems).reserveItems(entry.item, 1, msg.sender);
        emit ItemUnlocked(entry.item, msg.sender);
    }

    function getLockedItemsOf(address account) external view returns (LockedItem[] memory) {
        return lockedItemsByOwner[account];
    }
}
