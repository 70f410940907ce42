// SPDX-License-Identifier: MIT
pragma solidity ^0.8.24;

import {AccessControl} from "@openzeppelin/contracts/access/AccessControl.sol";
import {Initializable} from "@openzeppelin/contracts/proxy/utils/Initializable.sol";
import {ERC1155} from "@openzeppelin/contracts/token/ERC1155/ERC1155.sol";
import {ERC1155Supply} from "@openzeppelin/contracts/token/ERC1155/extensions/ERC1155Supply.sol";
import {IERC20} from "@openzeppelin/contracts/token/ERC20/IERC20.sol";
import {SafeERC20} from "@openzeppelin/contracts/token/ERC20/utils/SafeERC20.sol";

/// @title The game's items as ERC-1155 tokens.
/// @notice Token id = item kind (0 Stick ... 12 Magic Potion). Minters hand items out, burners (the power-up
/// activator) take them back when a player uses them; supply is tracked per id.
contract ItemsContract is Initializable, ERC1155Supply, AccessControl {
    using SafeERC20 for IERC20;

    bytes32 public constant MINTER = keccak256("MINTER");
    bytes32 public constant BURNER = keccak256("BURNER");

    constructor() ERC1155("") {
        _disableInitializers();
    }

    function initialize(string calldata uri) external initializer {
        _setURI(uri);
        _grantRole(DEFAULT_ADMIN_ROLE, msg.sender);
        _grantRole(MINTER, msg.sender);
    }

    function reserveItems(uint256 collection, uint256 numberOfTokens, address to) external onlyRole(MINTER) {
        _mint(to, collection, numberOfTokens, "");
    }

    function burn(uint256 collection, uint256 numberOfTokens, address from) external onlyRole(BURNER) {
        _burn(from, collection, numberOfTokens);
    }

    function batchTotalSupply(uint256[] calldata ids) external view returns (uint256[] memory supplies) {
        supplies = new uint256[](ids.length);
        for (uint256 i = 0; i < ids.length; i++) {
            supplies[i] = totalSupply(ids[i]);
        }
    }

    function setURI(string calldata _newBaseURI) external onlyRole(DEFAULT_ADMIN_ROLE) {
        _setURI(_newBaseURI);
    }

    function withdraw() external onlyRole(DEFAULT_ADMIN_ROLE) {
        (bool sent,) = payable(msg.sender).call{value: address(this).balance}("");
        require(sent, "items: withdraw failed");
    }

    function withdrawTokens(address token, uint256 amount) external onlyRole(DEFAULT_ADMIN_ROLE) {
        IERC20(token).safeTransfer(msg.sender, amount);
    }

    function supportsInterface(bytes4 interfaceId) public view override(ERC1155, AccessControl) returns (bool) {
        return super.supportsInterface(interfaceId);
    }
}
