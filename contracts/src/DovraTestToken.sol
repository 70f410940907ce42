// SPDX-License-Identifier: MIT
pragma solidity ^0.8.24;

import {ERC20} from "@openzeppelin/contracts/token/ERC20/ERC20.sol";

/// @title Base of the test ERC-20 tokens of the local chain.
/// @notice A plain ERC-20 whose `mint` hands the caller a fixed amount, like a faucet, and which keeps the
/// allowance helpers wallets still call. The deployer starts with a larger supply to fund test accounts.
abstract contract DovraTestToken is ERC20 {
    uint8 private immutable _decimals;
    uint256 private immutable _mintAmount;

    constructor(string memory name_, string memory symbol_, uint8 decimals_) ERC20(name_, symbol_) {
        _decimals = decimals_;
        _mintAmount = 1_000 * 10 ** decimals_;
        _mint(msg.sender, 1_000_000 * 10 ** decimals_);
    }

    function decimals() public view override returns (uint8) {
        return _decimals;
    }

    /// @notice Gives the caller 1,000 whole tokens.
    function mint() external {
        _mint(msg.sender, _mintAmount);
    }

    function increaseAllowance(address spender, uint256 addedValue) external returns (bool) {
        _approve(msg.sender, spender, allowance(msg.sender, spender) + addedValue);
        return true;
    }

    function decreaseAllowance(address spender, uint256 subtractedValue) external returns (bool) {
        uint256 current = allowance(msg.sender, spender);
        if (current < subtractedValue) {
            revert ERC20InsufficientAllowance(spender, current, subtractedValue);
        }
        _approve(msg.sender, spender, current - subtractedValue);
        return true;
    }
}
